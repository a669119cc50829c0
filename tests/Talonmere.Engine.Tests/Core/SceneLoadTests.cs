using System.Numerics;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>Counts the objects with its tag when it is destroyed, as a level's bookkeeping might during an unload.</summary>
internal sealed class TagCounter : Behaviour
{
    public static readonly List<int> Seen = new();

    protected internal override void OnDestroyed() => Seen.Add(SceneObject.CountWithTag("crate"));
}

public sealed class SceneLoadTests
{
    /// <summary>A scene of <paramref name="crates"/> tagged crates in a row along +X, each with a box collider.</summary>
    private static void Crates(int crates)
    {
        for (int i = 0; i < crates; i++)
        {
            var o = new SceneObject("crate" + i) { Tag = "crate" };
            o.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            o.AddComponent<BoxCollider>();
            o.AddComponent<TagCounter>();
        }
    }

    [Fact]
    public void An_asynchronous_load_is_done_only_once_every_load_step_is_ready_and_a_failing_step_is_skipped()
    {
        var host = new HeadlessHost();
        SceneList.Clear();
        SceneList.Add("A", 1, () => new SceneObject("inA"));
        SceneList.Add("B", 2, () => new SceneObject("inB"));
        host.Load("A");
        bool ready = false;
        Func<bool> step = () => ready;
        Func<bool> broken = () => throw new InvalidOperationException("no device");
        var errors = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        Log.LineWritten += OnLine;
        Scenes.AddLoadStep(step);
        try
        {
            var op = Scenes.LoadAsync("B")!;
            host.Step(5);
            Assert.True(op.IsLoaded);
            Assert.NotNull(SceneObject.Find("inB"));
            Assert.False(op.IsDone);
            ready = true;
            Assert.True(op.IsDone);
            // Done stays done, whatever a later load's steps say.
            ready = false;
            Assert.True(op.IsDone);

            Scenes.AddLoadStep(broken);
            ready = true;
            var again = Scenes.LoadAsync("A")!;
            Assert.True(host.RunUntil(() => again.IsDone, 1f));
            Assert.Single(errors, e => e.Contains("load step failed", StringComparison.Ordinal));
            Assert.True(again.IsDone);
        }
        finally
        {
            Log.LineWritten -= OnLine;
            Scenes.RemoveLoadStep(step);
            Scenes.RemoveLoadStep(broken);
        }
    }

    [Fact]
    public void After_an_unload_the_tag_index_and_the_colliders_hold_only_what_survived()
    {
        var host = new HeadlessHost();
        SceneList.Clear();
        SceneList.Add("Yard", 1, () => Crates(300));
        SceneList.Add("Empty", 2, () => { });
        host.Load("Yard");
        host.Step(2);
        var kept = SceneObject.Find("crate299")!;
        kept.KeepAcrossLoads();
        Assert.Equal(300, SceneObject.CountWithTag("crate"));
        TagCounter.Seen.Clear();

        host.Load("Empty");
        host.Step(2);

        // Each crate counted while it went: itself, the ones not yet destroyed and the one kept.
        Assert.Equal(299, TagCounter.Seen.Count);
        Assert.Equal(Enumerable.Range(0, 299).Select(i => 300 - i), TagCounter.Seen);
        Assert.Equal(1, SceneObject.CountWithTag("crate"));
        Assert.Same(kept, SceneObject.FindWithTag("crate"));
        // A ray along the row meets the kept crate, not the destroyed ones before it.
        Assert.True(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 2000f, out var hit));
        Assert.Same(kept, hit.Object);
        Assert.False(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 880f, out _));
    }
}
