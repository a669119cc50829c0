using Talonmere.Content;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;
using Xunit;

namespace Talonmere.Game.Tests.Content;

/// <summary>
/// The content lint: every scene of the build is built on the headless host and held to each rule
/// of <see cref="ContentLint"/>, one rule per test, with the findings listed when one fails.
/// </summary>
public class ContentLintTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var row in SceneTable.Rows)
        {
            data.Add(row.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_reference_a_behaviour_needs_is_filled(string scene) => AssertClean(scene, ContentLint.UnfilledReferences);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_clip_and_animator_name_played_exists(string scene) => AssertClean(scene, ContentLint.MissingAnimationNames);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_tag_on_an_object_is_known(string scene) => AssertClean(scene, ContentLint.UnknownTags);

    [Fact]
    public void Every_tag_the_code_asks_for_is_known() => Assert.Empty(ContentLint.UnknownTagsInCode());

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_button_is_bound_to_a_live_handler(string scene) => AssertClean(scene, ContentLint.UnboundButtons);

    /// <summary>
    /// Each rule finds the fault it is for in a small hand-built scene: an animal without the body it
    /// leaves, a clip the roaming script plays missing from the animal, an animator without the
    /// parameter the player sets, a misspelt tag, a button with no handler and one whose handler's
    /// behaviour was destroyed.
    /// </summary>
    [Fact]
    public void Each_rule_finds_its_fault_in_a_faulty_scene()
    {
        var host = new HeadlessHost();
        using var folder = new SaveFolder();
        var stale = new SceneObject("Stale").AddComponent<Button>();
        var gone = new SceneObject("Gone").AddComponent<LevelFailController>();
        stale.OnClick.AddListener(gone.Home);
        SceneObject.Destroy(gone.SceneObject);
        host.Step();

        var animal = new SceneObject("Animal") { Tag = "Animal" };
        var health = animal.AddComponent<DamageManager>();
        health.explosion = new SceneObject("Puff");
        var clips = animal.AddComponent<ClipPlayer>();
        clips.Clips.Add(new AnimationClip("walk", 1f, loop: true));
        animal.AddComponent<RunningScript>();
        _ = new SceneObject("Hide", animal) { Tag = "Flesh" };

        var player = new SceneObject("Player") { Tag = "Player" };
        var controller = player.AddComponent<playercontroller>();
        controller.weaponanimator = player.AddComponent<Animator>();
        controller.weaponanimator.Graph = new AnimatorGraph();

        new SceneObject("Idle").AddComponent<Button>();

        var objects = ContentLint.ObjectsOfScene();
        Assert.Contains("Animal: DamageManager.spawnobject is empty", ContentLint.UnfilledReferences(objects));
        Assert.Contains(ContentLint.MissingAnimationNames(objects), f => f.StartsWith("Animal: RunningScript plays \"getHit\"", StringComparison.Ordinal));
        Assert.Contains(ContentLint.MissingAnimationNames(objects), f => f.StartsWith("Player: playercontroller sets \"jump\"", StringComparison.Ordinal));
        Assert.Equal(["Animal/Hide: tag \"Flesh\" is not a known tag"], ContentLint.UnknownTags(objects));
        var buttons = ContentLint.UnboundButtons(objects).ToList();
        Assert.Contains("Idle: button has no handler", buttons);
        Assert.Contains(buttons, f => f.StartsWith("Stale: button's handler Home belongs to a destroyed", StringComparison.Ordinal));
    }

    /// <summary>Loads <paramref name="scene"/> as the game would (fresh save, the table's scenes) and runs one frame.</summary>
    private static void AssertClean(string scene, Func<IEnumerable<SceneObject>, IEnumerable<string>> rule)
    {
        var host = new HeadlessHost();
        using var folder = new SaveFolder();
        SceneTable.Register();
        host.Load(scene);
        host.Step();
        var findings = rule(ContentLint.ObjectsOfScene()).Distinct().ToList();
        Assert.True(findings.Count == 0, $"{scene}:\n" + string.Join("\n", findings));
    }
}
