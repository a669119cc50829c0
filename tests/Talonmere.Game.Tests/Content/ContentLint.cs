using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Content;

/// <summary>
/// Rules a built scene must keep, each a loop over every object of the scene that returns one line
/// per finding ("object path: what is wrong"). They know no scene and no behaviour by name: they read
/// the game's behaviours by reflection, so a scene or behaviour added later is checked the same way.
/// </summary>
internal static class ContentLint
{
    /// <summary>
    /// Reference fields the game leaves empty on purpose, as "Type.field", with the reason. Anything
    /// else a scene leaves empty is a wiring fault.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> AllowedEmpty = new Dictionary<string, string>
    {
        ["*.previousMenu"] = "the panel a panel was opened from: empty for a root panel, set when a panel opens another",
        ["HuntSheetView.recorder"] = "the journal screen's sheet shows past hunts from the journal, not a hunt being recorded",
        ["MenuManager.TopStack"] = "a hunting scene opens none of the manager's panels; its panels switch through the HUD",
        ["playercontroller.healthtext"] = "not read by the player's code",
        ["playercontroller.Deadplayer"] = "not read by the player's code",
        ["playercontroller.weaponanimator"] = "found at start; the hunting rig has no weapon-sway animator and the controller skips it",
        ["playercontroller.headanimator"] = "found at start; the hunting rig has no head-bob animator and the controller skips it",
        ["GunParts.weaponfirer"] = "found when the gun is first drawn",
        ["GunParts.playercontrol"] = "found when the gun is first drawn",
        ["GunParts.inventory"] = "found when the gun is first drawn",
        ["GunParts.cameracontroller"] = "found when the gun is first drawn",
        ["GunParts.myanimation"] = "found when the gun is first drawn",
        ["ScopeView.overlay"] = "looked up by name (\"ScopeOverlay\") in the HUD when the scope first shows",
        ["HUDMenuController.loading"] = "not read by the HUD's code",
        ["LevelCompleteController.NextButton02"] = "not read by the panel's code",
        ["LevelCompleteController.birdSelection"] = "not read by the panel's code",
        ["LevelCompleteController.levelSelection"] = "the level chooser lives in the main menu scene; Next loads it and the main menu opens on its level panel",
        ["LevelCompleteController.menuSelection"] = "the environment chooser lives in the main menu scene, which Next loads",
        ["HunterBot.target"] = "the animal the bot is after, chosen while it plays",
        ["EnhanceScrollViewHorizontal.curCenterItem"] = "the carousel's centre item, chosen when the carousel starts",
        ["EnhanceScrollViewHorizontal.preCenterItem"] = "the carousel's previous centre item, set when the centre moves",
        ["EnhanceScrollViewHorizontal.sourceCamera"] = "not read by the carousel's code",
        ["UDragEnhanceViewHorizontal.enhanceScrollView"] = "set by its carousel when the carousel starts with drag input",
        ["MyPixraGUIEnhanceItemHorizontal.mTrs"] = "the item's own transform, cached when the item's panel is first shown",
        ["LevelLocking.TaptoPlay"] = "a level card shows its play label through its own TaptoPlayORLocked; only the padlock is switched",
        ["LevelLocking.Info"] = "the level cards carry no information badge",
        ["RewardManager.freeTimeController"] = "the hunting scene's out-of-time offer, looked up by type while the manager runs; outside a hunt there is none",
        ["MenuFocus.focused"] = "the widget with keyboard focus, chosen while the menu is used",
        ["BGMUSICForBIRDSCRIPT.crowBG"] = "held for the scene, not read by the code",
        ["BGMUSICForBIRDSCRIPT.duckBG"] = "held for the scene, not read by the code",
        ["BGMUSICForBIRDSCRIPT.eagleBG"] = "held for the scene, not read by the code",
        ["BGMUSICForBIRDSCRIPT.pigeonBG"] = "held for the scene, not read by the code",
        ["BGMUSICForBIRDSCRIPT.seagulBG"] = "held for the scene, not read by the code",
        ["BGMUSICForBIRDSCRIPT.owlBG"] = "held for the scene, not read by the code",
        ["BGMUSICForBIRDSCRIPT.sparrowBG"] = "held for the scene, not read by the code",
        ["WeaponSelection.freecashPanelAds"] = "the free-cash panel is not in the rifle shop's scene yet; the popup's OK then only closes it",
        ["HUDMenuController.LevelComplete"] = "the Safari's hunt ends through its own result screens, not the campaign's panels",
        ["HUDMenuController.LevelFailed"] = "the Safari's hunt ends through its own result screens, not the campaign's panels",
        ["HUDMenuController.FreeTimeWatchAd"] = "the Safari's hunt ends through its own result screens, not the campaign's panels",
        ["HUDMenuController.TimeLabel"] = "the Safari's hunt hands its clock label to its results, which count whole seconds",
    };

    /// <summary>
    /// Every live object of the scene (inactive ones included) and every template a game behaviour
    /// holds (what it spawns, what that spawns), each with all its children.
    /// </summary>
    public static List<SceneObject> ObjectsOfScene()
    {
        var seen = new HashSet<SceneObject>();
        var all = new List<SceneObject>();
        var pending = new Stack<SceneObject>();
        foreach (var o in EngineState.Objects)
        {
            pending.Push(o);
        }
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (o.IsDestroyed || !seen.Add(o))
            {
                continue;
            }
            all.Add(o);
            foreach (var child in o.Children)
            {
                pending.Push(child);
            }
            foreach (var c in o.Components)
            {
                if (c is Behaviour b && b.GetType().Assembly == typeof(GameMaster).Assembly)
                {
                    foreach (var held in HeldObjects(b))
                    {
                        pending.Push(held);
                    }
                }
            }
        }
        return all;
    }

    private static IEnumerable<SceneObject> HeldObjects(Behaviour b)
    {
        foreach (var field in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(b);
            var items = value is IList list ? list.Cast<object?>() : [value];
            foreach (var item in items)
            {
                switch (item)
                {
                    case SceneObject so:
                        yield return so;
                        break;
                    case Component c:
                        yield return c.SceneObject;
                        break;
                }
            }
        }
    }

    // ---- Rule 1: reference fields filled -------------------------------------------------------

    /// <summary>
    /// Each public reference field of a game behaviour (an object, a component, an asset, or an array
    /// or list of them) holds something live, unless it is on <see cref="AllowedEmpty"/>; a list may be
    /// empty (a scene may have none of a thing) but holds no holes.
    /// </summary>
    public static IEnumerable<string> UnfilledReferences(IEnumerable<SceneObject> objects)
    {
        foreach (var (o, b) in GameBehaviours(objects))
        {
            foreach (var field in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!IsReferenceType(field.FieldType) || IsAllowedEmpty(b.GetType(), field.Name))
                {
                    continue;
                }
                var value = field.GetValue(b);
                string? problem = value switch
                {
                    null => "is empty",
                    IList list => FirstHole(list),
                    _ => IsDead(value) ? "points at a destroyed object" : null,
                };
                if (problem is not null)
                {
                    yield return $"{PathOf(o)}: {b.GetType().Name}.{field.Name} {problem}";
                }
            }
        }
    }

    /// <summary>Whether the field is allowed empty on the behaviour's class or any class it derives from.</summary>
    private static bool IsAllowedEmpty(Type behaviour, string field)
    {
        for (var t = behaviour; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            if (AllowedEmpty.ContainsKey(t.Name + "." + field))
            {
                return true;
            }
        }
        return AllowedEmpty.ContainsKey("*." + field);
    }

    private static string? FirstHole(IList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null || IsDead(list[i]!))
            {
                return $"has nothing at [{i}]";
            }
        }
        return null;
    }

    private static bool IsReferenceType(Type t)
    {
        if (t.IsArray)
        {
            return IsReferenceType(t.GetElementType()!);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsReferenceType(t.GetGenericArguments()[0]);
        }
        return typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
            || t == typeof(AnimationClip) || t == typeof(AudioClip) || t == typeof(Texture2D) || t == typeof(Mesh);
    }

    private static bool IsDead(object value) => value switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => !c.IsAlive,
        _ => false,
    };

    // ---- Rule 2: clip and animator parameter names exist ---------------------------------------

    /// <summary>
    /// Every clip a game behaviour plays (a clip field, or a name written in its code and passed to a
    /// clip player) is on the clip players it holds, and every animator parameter or state it sets
    /// is in the graphs of the animators it holds.
    /// </summary>
    public static IEnumerable<string> MissingAnimationNames(IEnumerable<SceneObject> objects)
    {
        foreach (var (o, b) in GameBehaviours(objects))
        {
            var players = Held<ClipPlayer>(b);
            var animators = Held<Animator>(b);
            var names = NamesPlayed(b.GetType());
            foreach (var field in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType == typeof(AnimationClip) && field.GetValue(b) is AnimationClip clip)
                {
                    names.Clips.Add((field.Name, clip.Name));
                }
            }
            foreach (var (where, clip) in names.Clips)
            {
                if (players.Count == 0)
                {
                    yield return $"{PathOf(o)}: {b.GetType().Name} plays \"{clip}\" ({where}) but holds no clip player";
                }
                foreach (var p in players)
                {
                    if (!p.HasClip(clip))
                    {
                        yield return $"{PathOf(o)}: {b.GetType().Name} plays \"{clip}\" ({where}), which {PathOf(p.SceneObject)}'s clip player lacks";
                    }
                }
            }
            foreach (var (where, name) in names.Parameters)
            {
                foreach (var a in animators)
                {
                    bool known = a.Graph is { } g && (where == "Play" ? g.States.Exists(s => s.Name == name) : g.Parameters.Exists(p => p.Name == name));
                    if (!known)
                    {
                        yield return $"{PathOf(o)}: {b.GetType().Name} sets \"{name}\" ({where}), which {PathOf(a.SceneObject)}'s animator lacks";
                    }
                }
            }
        }
    }

    private sealed record PlayedNames(List<(string Where, string Name)> Clips, List<(string Where, string Name)> Parameters);

    private static readonly Dictionary<Type, (List<(string, string)> Clips, List<(string, string)> Parameters)> NamesByType = new();

    /// <summary>The names a behaviour's own code passes to clip players and animators, read from its methods' bodies.</summary>
    private static PlayedNames NamesPlayed(Type type)
    {
        if (!NamesByType.TryGetValue(type, out var found))
        {
            found = (new(), new());
            var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(flags).Cast<MethodBase>().Concat(type.GetConstructors(flags)))
            {
                foreach (var (callee, text) in StringArgumentCalls(method))
                {
                    if (callee.DeclaringType == typeof(ClipPlayer) && callee.Name is "Play" or "CrossFade")
                    {
                        found.Clips.Add((callee.Name, text));
                    }
                    else if (callee.DeclaringType == typeof(Animator) && callee.Name is "SetBool" or "SetFloat" or "SetInteger" or "SetTrigger" or "ResetTrigger" or "Play")
                    {
                        found.Parameters.Add((callee.Name, text));
                    }
                }
            }
            NamesByType[type] = found;
        }
        return new PlayedNames([.. found.Clips], [.. found.Parameters]);
    }

    /// <summary>The clip players or animators a behaviour holds: its fields of that type, else the one on its object.</summary>
    private static List<T> Held<T>(Behaviour b) where T : Component
    {
        var held = new List<T>();
        for (var t = b.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(T) && f.GetValue(b) is T c && c.IsAlive && !held.Contains(c))
                {
                    held.Add(c);
                }
            }
        }
        if (held.Count == 0 && b.GetComponent<T>() is { } own)
        {
            held.Add(own);
        }
        return held;
    }

    // ---- Rule 3: tags known ---------------------------------------------------------------------

    /// <summary>Every object's tag, and every tag the game's code asks for, is one of <see cref="Tags.All"/>.</summary>
    public static IEnumerable<string> UnknownTags(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (Array.IndexOf(Tags.All, o.Tag) < 0)
            {
                yield return $"{PathOf(o)}: tag \"{o.Tag}\" is not a known tag";
            }
        }
    }

    /// <summary>Tags the game's code compares with or looks up, which no table may lack.</summary>
    public static IEnumerable<string> UnknownTagsInCode()
    {
        foreach (var type in typeof(GameMaster).Assembly.GetTypes())
        {
            var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(flags).Cast<MethodBase>().Concat(type.GetConstructors(flags)))
            {
                foreach (var (callee, text) in StringArgumentCalls(method))
                {
                    bool asksTag = (callee.Name == "CompareTag" && callee.DeclaringType is { } d && (d == typeof(SceneObject) || typeof(Component).IsAssignableFrom(d)))
                        || (callee.Name == "Tagged" && callee.DeclaringType == typeof(EngineState));
                    if (asksTag && Array.IndexOf(Tags.All, text) < 0)
                    {
                        yield return $"{type.Name}.{method.Name}: asks for tag \"{text}\", which is not a known tag";
                    }
                }
            }
        }
    }

    // ---- Rule 4: buttons bound -----------------------------------------------------------------

    /// <summary>
    /// Every button that can be pressed has a click handler whose behaviour is still in the scene, or a
    /// behaviour beside it that takes the pointer's press itself (a hold button).
    /// </summary>
    public static IEnumerable<string> UnboundButtons(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            foreach (var button in o.GetComponents<Button>())
            {
                var handlers = Listeners(button.OnClick);
                bool pressHandled = o.Components.Any(c => c is IPointerDownHandler && c is not Selectable);
                // A button built never to be pressed (a greyed look-alike) needs no handler.
                if (handlers.Count == 0 && !pressHandled && button.Interactable)
                {
                    yield return $"{PathOf(o)}: button has no handler";
                }
                foreach (var h in handlers)
                {
                    if (h.Target is Component c && !c.IsAlive)
                    {
                        yield return $"{PathOf(o)}: button's handler {h.Method.Name} belongs to a destroyed {c.GetType().Name}";
                    }
                    else if (h.Target is SceneObject so && so.IsDestroyed)
                    {
                        yield return $"{PathOf(o)}: button's handler {h.Method.Name} belongs to a destroyed object";
                    }
                }
            }
        }
    }

    private static List<Delegate> Listeners(object uiEvent)
    {
        var field = uiEvent.GetType().BaseType!.GetField("_listeners", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var list = (IList)field.GetValue(uiEvent)!;
        return list.Cast<Delegate?>().Where(d => d is not null).Cast<Delegate>().ToList();
    }

    // ---- Shared pieces --------------------------------------------------------------------------

    private static IEnumerable<(SceneObject Object, Behaviour Behaviour)> GameBehaviours(IEnumerable<SceneObject> objects)
    {
        var game = typeof(GameMaster).Assembly;
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (c is Behaviour b && b.GetType().Assembly == game)
                {
                    yield return (o, b);
                }
            }
        }
    }

    /// <summary>"Root/Child/Object", to find a finding in the scene.</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p is not null; p = p.Parent)
        {
            parts.Add(p.Name);
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value);

    /// <summary>
    /// The calls in a method's body that take a string written in the code, with that string: the
    /// last literal loaded before each call (the name comes first among the arguments the game passes).
    /// </summary>
    private static IEnumerable<(MethodBase Callee, string Text)> StringArgumentCalls(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }
        var module = method.Module;
        string? lastString = null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                yield break;
            }
            int token = op.OperandType is OperandType.InlineNone ? 0 : i + 4 <= il.Length ? BitConverter.ToInt32(il, i) : 0;
            if (op == OpCodes.Ldstr)
            {
                lastString = module.ResolveString(token);
            }
            else if ((op == OpCodes.Call || op == OpCodes.Callvirt) && lastString is not null)
            {
                MethodBase? callee = null;
                try
                {
                    callee = module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), null);
                }
                catch (ArgumentException)
                {
                }
                if (callee is not null && callee.GetParameters() is { Length: > 0 } ps && ps[0].ParameterType == typeof(string))
                {
                    yield return (callee, lastString);
                    lastString = null;
                }
            }
            i += OperandSize(op, il, i);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
