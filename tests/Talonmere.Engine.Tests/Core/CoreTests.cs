/*
 * Exercises the engine core: hook order, routines and delayed calls, messages, destruction and tag
 * counts, scene loads, templates, random ranges and preferences. Small behaviours record what the
 * engine calls on them, and the tests compare those records. Where frames matter, a test makes a
 * HeadlessHost, sets up its objects, and advances it with Step, RunSeconds or RunUntil. Time
 * scale, scene list, random seed and preferences are static, so a test sets the ones it relies on
 * itself.
 */
using System.Collections;
using System.Numerics;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Journal : Behaviour
{
    /// <summary>
    /// Tests replace this list with a shared one right after AddComponent. That works because the
    /// create hook runs later, so its entry already lands in the shared list under the right label.
    /// </summary>
    public List<string> Entries = new();
    public string Label = "";

    private void Add(string hook) => Entries.Add(Label + ":" + hook);

    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnStart() => Add("start");
    /// <summary>
    /// The frame number in the entry lets a test tell in which frame a hook ran.
    /// </summary>
    protected internal override void OnFrame() => Add("frame" + Time.FrameCount);
    protected internal override void OnLateFrame() => Add("late" + Time.FrameCount);
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
}

/// <summary>Spawns a second journal during its first frame.</summary>
internal sealed class Spawner : Behaviour
{
    public List<string> Entries = new();
    private bool _spawned;

    protected internal override void OnFrame()
    {
        // Without this guard a new child would appear in every frame.
        if (_spawned)
        {
            return;
        }
        _spawned = true;
        var child = new SceneObject("late");
        var j = child.AddComponent<Journal>();
        j.Entries = Entries;
        j.Label = "late";
        Entries.Add("spawned" + Time.FrameCount);
    }
}

internal sealed class Ticker : Behaviour
{
    public int ScaledTicks;
    public int RealTicks;
    public int Calls;

    public void StartBoth()
    {
        StartRoutine(Scaled());
        StartRoutine(Real());
    }

    /// <summary>
    /// Reached by name through CallLater, so it must keep a signature without parameters.
    /// </summary>
    public void Ping() => Calls++;

    /// <summary>
    /// Never ends by itself, so a count that stops rising shows that the engine stopped the
    /// routine. The count rises after the wait, so starting it adds nothing.
    /// </summary>
    private IEnumerator Scaled()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            ScaledTicks++;
        }
    }

    private IEnumerator Real()
    {
        while (true)
        {
            yield return Wait.RealSeconds(0.1f);
            RealTicks++;
        }
    }
}

internal sealed class Receiver : Behaviour
{
    public float Received;
    public int Count;

    /// <summary>
    /// Found by its name, which the tests pass as the plain string "Damage"; renaming the method
    /// means changing those strings too.
    /// </summary>
    public void Damage(float amount)
    {
        Received += amount;
        Count++;
    }
}

public class CoreTests
{
    [Fact]
    public void Hooks_run_in_order_and_an_object_made_during_a_frame_starts_on_the_next()
    {
        var host = new HeadlessHost();
        var entries = new List<string>();
        var obj = new SceneObject("first");
        var j = obj.AddComponent<Journal>();
        j.Entries = entries;
        j.Label = "first";
        obj.AddComponent<Spawner>().Entries = entries;
        host.Step(2);

        int create = entries.IndexOf("first:create");
        int enabled = entries.IndexOf("first:enabled");
        int start = entries.IndexOf("first:start");
        int frame1 = entries.IndexOf("first:frame1");
        int late1 = entries.IndexOf("first:late1");
        // IndexOf gives -1 for a missing hook. Since create must be at least 0 and each index
        // larger than the one before, a missing entry fails the check as well.
        Assert.True(create >= 0 && create < enabled && enabled < start && start < frame1 && frame1 < late1, string.Join(",", entries));

        // The late object is created (and enabled) during frame 1, but its first frame is frame 2.
        int spawned = entries.IndexOf("spawned1");
        Assert.True(entries.IndexOf("late:create") > spawned);
        Assert.DoesNotContain("late:frame1", entries);
        // The child's start hook waits until the late pass of the frame that made it is over.
        Assert.True(entries.IndexOf("late:start") > entries.IndexOf("first:late1"));
        Assert.Contains("late:frame2", entries);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_routines_and_delayed_calls_but_not_real_time_waits()
    {
        var host = new HeadlessHost(0.05f);
        var t = new SceneObject("t").AddComponent<Ticker>();
        host.Step();
        t.StartBoth();
        t.CallLater(nameof(Ticker.Ping), 0.3f);
        Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(0, t.ScaledTicks);
        Assert.Equal(0, t.Calls);
        // One second is 20 frames of 0.05 s, and a 0.1 s wait takes at least two of them, so 10
        // ticks is the ceiling; the range leaves room for rounding.
        Assert.InRange(t.RealTicks, 8, 10);

        Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        // The 0.3 s delay made no progress while the scale was 0. It runs out within this half
        // second and fires once.
        Assert.Equal(1, t.Calls);
        Assert.InRange(t.ScaledTicks, 4, 5);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_and_a_call_when_destroyed()
    {
        var host = new HeadlessHost(0.05f);
        var obj = new SceneObject("t");
        var t = obj.AddComponent<Ticker>();
        host.Step();
        t.StartBoth();
        host.RunSeconds(0.5f);
        int before = t.ScaledTicks;
        Assert.True(before > 0);
        // Deactivating ends the routine for good: activating the object again does not resume it,
        // so the count stays at its earlier value.
        obj.SetActive(false);
        host.RunSeconds(0.5f);
        obj.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.Equal(before, t.ScaledTicks);

        t.CallLater(nameof(Ticker.Ping), 0.1f);
        // The call is still 0.1 s away when its object is destroyed, so Ping must not run.
        SceneObject.Destroy(obj);
        host.RunSeconds(0.5f);
        Assert.Equal(0, t.Calls);
    }

    [Fact]
    public void Messages_upward_reach_ancestors_but_not_siblings_and_a_missing_required_receiver_logs()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var body = new SceneObject("body", root);
        var leg = new SceneObject("leg", body);
        var sibling = new SceneObject("sibling", body);
        var rRoot = root.AddComponent<Receiver>();
        var rBody = body.AddComponent<Receiver>();
        var rSibling = sibling.AddComponent<Receiver>();
        // The leg has no receiver of its own. The message still climbs past it to body and root,
        // while the sibling, which is not an ancestor, gets nothing.
        Messages.SendUpward(leg, "Damage", 25f, false);
        Assert.Equal(25f, rRoot.Received);
        Assert.Equal(25f, rBody.Received);
        Assert.Equal(0, rSibling.Count);

        // A broadcast covers the object itself and those below it: body goes from 25 to 30,
        // sibling gets its first call, and root above stays at 25.
        Messages.Broadcast(body, "Damage", 5f, false);
        Assert.Equal((30f, 1), (rBody.Received, rSibling.Count));
        Assert.Equal(25f, rRoot.Received);

        var lines = new List<string>();
        void Collect(LogLevel level, string line) => lines.Add(line);
        Log.LineWritten += Collect;
        try
        {
            // The last argument says whether a receiver is required. Only the first call may log,
            // which is why exactly one line is expected.
            Messages.Send(leg, "Damage", 1f, true);
            Messages.Send(leg, "Damage", 1f, false);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines from later
            // tests.
            Log.LineWritten -= Collect;
        }
        Assert.Single(lines);
        Assert.Contains("Damage", lines[0]);
    }

    [Fact]
    public void A_destroyed_object_vanishes_at_the_end_of_the_frame_and_leaves_the_tag_count()
    {
        var host = new HeadlessHost();
        var objs = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject("animal" + i) { Tag = "Animal" };
            objs.Add(o);
        }
        // An object with another tag shows that the count goes by tag and not by the number of
        // objects.
        new SceneObject("rock") { Tag = "Untagged" }.ToString();
        host.Step();
        Assert.Equal(5, SceneObject.CountWithTag("Animal"));

        var entries = new List<string>();
        var j = objs[0].AddComponent<Journal>();
        j.Entries = entries;
        j.Label = "a";
        host.Step();
        bool aliveDuringFrame = false;
        bool done = false;
        // The script runs inside the step, so it can see that Destroy only marks the object: it is
        // not yet destroyed there, but is once the step returns. The done flag limits this to one
        // call.
        host.Script = frame =>
        {
            if (!done)
            {
                done = true;
                SceneObject.Destroy(objs[0]);
                aliveDuringFrame = !objs[0].IsDestroyed;
            }
        };
        host.Step();
        host.Script = null;
        Assert.True(aliveDuringFrame);
        Assert.True(objs[0].IsDestroyed);
        Assert.Contains("a:destroyed", entries);
        Assert.Equal(4, SceneObject.CountWithTag("Animal"));

        // Inactive objects drop out of the count (4 to 3), and a changed tag moves an object from
        // one count to the other (3 to 2, and 0 to 1).
        objs[1].SetActive(false);
        Assert.Equal(3, SceneObject.CountWithTag("Animal"));
        objs[2].Tag = "InnocentAnimal";
        Assert.Equal(2, SceneObject.CountWithTag("Animal"));
        Assert.Equal(1, SceneObject.CountWithTag("InnocentAnimal"));
    }

    [Fact]
    public void A_survivor_outlives_a_scene_load_and_the_rest_is_replaced()
    {
        var host = new HeadlessHost();
        // The scene list is static, so scenes added by other tests are cleared first.
        SceneList.Clear();
        SceneList.Add("A", 1, () => new SceneObject("inA"));
        SceneList.Add("B", 2, () => new SceneObject("inB"));
        host.Load("A");
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossLoads();
        var plain = SceneObject.Find("inA");
        Assert.NotNull(plain);

        Scenes.Load(2);
        // Load only requests the change. The old scene stays in place until the next step carries
        // it out.
        Assert.NotNull(SceneObject.Find("inA"));
        host.Step();
        Assert.Null(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("B", Scenes.Active?.Name);

        var op = Scenes.LoadAsync("A");
        Assert.NotNull(op);
        Assert.False(op!.IsDone);
        // The one-second limit makes a load that never completes fail the test instead of hanging
        // it.
        Assert.True(host.RunUntil(() => op.IsDone, 1f));
        Assert.NotNull(SceneObject.Find("inA"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void A_template_copy_clones_the_subtree_and_remaps_references_inside_it()
    {
        _ = new HeadlessHost();
        var template = SceneObject.CreateTemplate("stag");
        var head = new SceneObject("head", template);
        var r = template.AddComponent<Receiver>();
        head.AddComponent<Receiver>();
        var copy = Templates.Create(template, new Vector3(3, 0, 4), Quaternion.Identity);
        Assert.NotSame(template, copy);
        Assert.Equal(new Vector3(3, 0, 4), copy.Transform.Position);
        // Child and components are compared by identity. If the copy shared them with the
        // template, a change to one would show in the other.
        var copyHead = copy.FindChild("head");
        Assert.NotNull(copyHead);
        Assert.NotSame(head, copyHead);
        Assert.NotNull(copyHead!.GetComponent<Receiver>());
        Assert.NotSame(r, copy.GetComponent<Receiver>());
        Assert.False(copy.IsTemplate);
        Assert.True(template.IsTemplate);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 6)]
    [InlineData(-2, 2)]
    public void Integer_ranges_exclude_the_upper_bound_and_float_ranges_include_both(int min, int max)
    {
        // The fixed seed makes all 2000 draws repeat on every run, so the check below that each
        // value turned up cannot fail by chance.
        Random.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
            // The casts select the float overload, for which a result equal to max is allowed.
            float f = Random.Range((float)min, (float)max);
            Assert.InRange(f, min, max);
        }
        // Each integer from min to max - 1 must have come up: for -2 and 2 that is -2, -1, 0 and
        // 1, so 4 values; for 5 and 6 it is only 5.
        Assert.Equal(max - min, seen.Count);
        Random.InitState(7);
        float a = Random.Value;
        Random.InitState(7);
        Assert.Equal(a, Random.Value);
    }

    [Fact]
    public void Prefs_persist_atomically_and_absent_keys_read_defaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "talonmere-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost();
            DataFolder.Use(dir);
            Assert.Equal(0, Prefs.GetInt("LevelD"));
            Assert.Equal("", Prefs.GetString("nothing"));
            Prefs.SetInt("LevelD", 4);
            Prefs.SetFloat("Volume", 0.5f);
            // An equals sign and a line break in the value would damage a text file that did not
            // escape its separators.
            Prefs.SetString("Name", "a=b\nc");
            host.Step();
            // Drops the values held in memory, so the reads below come from the file. No Save was
            // called: the step before wrote it.
            Prefs.Forget();
            Assert.True(File.Exists(Path.Combine(dir, Prefs.FileName)));
            Assert.Equal(4, Prefs.GetInt("LevelD"));
            Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
            Assert.Equal("a=b\nc", Prefs.GetString("Name"));
        }
        finally
        {
            // A failure early in the test can come before the folder exists, and Directory.Delete
            // would then throw and hide it.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
