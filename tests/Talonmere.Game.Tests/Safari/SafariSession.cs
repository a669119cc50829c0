using Talonmere.Content;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;
using Xunit;

namespace Talonmere.Game.Tests.Safari;

/// <summary>
/// The build's scenes on the headless host with a fresh data folder, the Safari's choices written
/// to the preferences as its screens write them, and a scene of the flow loaded.
/// </summary>
internal sealed class SafariSession : IDisposable
{
    private readonly SaveFolder _folder = new();

    public SafariSession(int seed = 77)
    {
        Host = new HeadlessHost(1f / 30f);
        Random.InitState(seed);
        SceneList.Clear();
        SceneTable.Register();
    }

    public HeadlessHost Host { get; }

    public SaveFolder Folder => _folder;

    /// <summary>The choices of the animal, time-of-day and level screens.</summary>
    public SafariSession Choose(int animal, bool day, int level)
    {
        Prefs.SetInt("index", animal);
        Prefs.SetInt("Envoirnment", day ? 1 : 0);
        Prefs.SetInt(day ? "LevelD" : "LevelN", level);
        return this;
    }

    /// <summary>Loads <paramref name="scene"/> and runs its first frames.</summary>
    public void Load(string scene)
    {
        Host.Load(scene);
        Host.Step(2);
    }

    /// <summary>Runs frames until a pending scene load has happened and the new scene ran its first frames.</summary>
    public void FollowLoad()
    {
        Host.Step(3);
    }

    /// <summary>As if the program started again: both stores read their files afresh.</summary>
    public void ReloadLikeNewRun()
    {
        Prefs.Save();
        SaveFolder.Restart();
        Prefs.Forget();
        DataCentre.Load();
    }

    /// <summary>The first object called <paramref name="name"/>, shown or hidden.</summary>
    public static SceneObject Object(string name) =>
        EngineState.Components.Select(c => c.SceneObject).First(o => !o.IsDestroyed && o.Name == name);

    /// <summary>Whether the object called <paramref name="name"/> is on screen.</summary>
    public static bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>Presses the shown button bound to <paramref name="binding"/>, as a click would.</summary>
    public static void Press(string binding)
    {
        var button = EngineState.Components.OfType<Button>().First(b => b.SceneObject.ActiveInHierarchy && b.OnClick.IsBoundTo(binding));
        Assert.True(button.IsInteractableNow, $"{binding} cannot be pressed");
        button.Click();
    }

    public void Dispose() => _folder.Dispose();
}
