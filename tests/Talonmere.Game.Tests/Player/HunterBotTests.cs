using Talonmere.Tests;
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>The scripted hunter on a small ground: it turns, zooms and shoots a standing animal dead, and spares protected ones.</summary>
public class HunterBotTests
{
    // A standing animal: a root with health and the given tag, and a flesh body the shot can strike.
    private static SceneObject Animal(string tag, Vector3 at, float hitpoints = 100f, float height = 1f)
    {
        var root = new SceneObject(tag == "Animal" ? "Stag" : "Cow") { Tag = tag };
        root.Transform.Position = at;
        if (tag == "Animal")
        {
            root.AddComponent<DamageManager>().hitpoints = hitpoints;
        }
        else
        {
            root.AddComponent<InnocentDamageManager>();
        }
        var body = new SceneObject("Body", root) { Tag = "flesh", Layer = Layers.Animal };
        body.Transform.LocalPosition = new Vector3(0f, 0.5f + height / 2f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.8f, height, 1.6f);
        return root;
    }

    private static HuntFixture Ground()
    {
        var f = new HuntFixture();
        f.Floor();
        f.BuildPlayer();
        HunterBot.Attach(f.PlayerObject!);
        return f;
    }

    [Fact]
    public void The_bot_turns_to_a_standing_animal_and_shoots_it_dead()
    {
        using var f = Ground();
        var stag = Animal("Animal", new Vector3(9f, 0f, 28f));
        int killsBefore = DataCentre.BirdHunted;
        bool dead = f.Host.RunUntil(() => stag.IsDestroyed, 25f);
        var bot = f.PlayerObject!.GetComponent<HunterBot>()!;
        Assert.True(dead, $"the stag survived; shots {bot.shotsFired}, clip {f.Rifle.currentammo}");
        Assert.Equal(killsBefore + 1, DataCentre.BirdHunted);
        // Two rifle shots (50 each) for 100 hit points.
        Assert.True(f.Rifle.currentammo <= 1 || f.Rifle.ammo < 200);
    }

    [Fact]
    public void The_bot_never_fires_while_a_protected_animal_stands_in_the_line()
    {
        using var f = Ground();
        Animal("Animal", new Vector3(0f, 0f, 40f));
        // A tall cow hides the stag completely from the hunter's eye.
        var cow = Animal("InnocentAnimal", new Vector3(0f, 0f, 20f), height: 2.5f);
        bool fired = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Host.Step();
            fired |= GameMaster.isFiring;
        }
        Assert.False(fired);
        Assert.Equal(100f, cow.GetComponent<InnocentDamageManager>()!.hitpoints);
        Assert.Equal(3, f.Rifle.currentammo);
    }

    [Fact]
    public void Hunting_allocates_nothing_per_frame()
    {
        using var f = Ground();
        // Tough animals so the bot keeps shooting, cycling the bolt and reloading all along.
        var a = Animal("Animal", new Vector3(4f, 0f, 25f), hitpoints: 1e6f).GetComponent<DamageManager>()!;
        var b = Animal("Animal", new Vector3(-6f, 0f, 30f), hitpoints: 1e6f).GetComponent<DamageManager>()!;
        // Warm up: every pooled case and mark has been used once and the physics has met its first contacts.
        f.Seconds(15f);
        float health = a.hitpoints + b.hitpoints;
        Allocations.AssertNone(() => f.Host.Step(600), "600 frames of hunting");
        Assert.True(a.hitpoints + b.hitpoints < health - 200f, "the bot kept hitting");
    }
}
