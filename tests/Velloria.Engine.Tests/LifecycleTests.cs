/*
 * Pins down when components get their lifecycle calls and what happens to objects on destruction,
 * scene change, shutdown and failure. Probe components write "tag:event" entries into a journal
 * list held by the test. The tests act on the world, step the host, and compare the journal. It is
 * cleared between stages, so an exact comparison also proves that no other call was made.
 */
namespace Velloria.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Components_are_created_started_before_their_first_frame_and_destroyed_at_the_end_of_the_frame()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Probe>().Journal = journal;
        go.GetComponent<Probe>()!.Tag = "a";
        Assert.Empty(journal); // detached objects get no calls

        e.World.AddRoot(go);
        // Create and enable run within AddRoot, before any frame; start waits for the first step.
        Assert.Equal(new[] { "a:create", "a:enable" }, journal);
        journal.Clear();

        e.Host.Step();
        Assert.Equal(new[] { "a:start", "a:update" }, journal);
        journal.Clear();

        // Only requests the destruction. The object still gets its update in the next frame and is
        // disabled and destroyed after that.
        go.Destroy();
        Assert.Empty(journal);
        Assert.False(go.IsDestroyed);
        e.Host.Step();
        Assert.Equal(new[] { "a:update", "a:disable", "a:destroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.Empty(e.World.Roots);
    }

    [Fact]
    public void Inactive_objects_are_created_only_when_first_activated_and_get_no_frames()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Tag = "c";
        child.Transform.SetParent(parent.Transform);
        // The child itself stays active; its inactive parent alone holds back even the create
        // call.
        parent.SetActive(false);
        e.World.AddRoot(parent);
        e.Host.Step(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        e.Host.Step();
        Assert.Equal(new[] { "c:create", "c:enable", "c:start", "c:update" }, journal);
        journal.Clear();

        parent.SetActive(false);
        e.Host.Step();
        // Deactivating brings a disable and nothing else: no update in that frame, and no destroy.
        Assert.Equal(new[] { "c:disable" }, journal);
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_scene_change_and_others_do_not()
    {
        using var e = new EngineFixture();
        var kept = new GameObject("kept");
        var gone = new GameObject("gone");
        e.World.AddRoot(kept);
        e.World.AddRoot(gone);
        e.World.KeepAcrossScenes(kept);
        e.World.ClearScene();
        Assert.False(kept.IsDestroyed);
        // ClearScene destroys at once, with no step needed, unlike GameObject.Destroy.
        Assert.True(gone.IsDestroyed);
        Assert.Equal(new[] { kept }, e.World.Roots);
    }

    [Fact]
    public void Shutdown_destroys_every_object()
    {
        var journal = new List<string>();
        // Not a using declaration, because disposing the engine is the step under test and the
        // journal is read after it.
        var e = new EngineFixture();
        var go = new GameObject("root");
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Tag = "r";
        e.World.AddRoot(go);
        e.Host.Step();
        e.Dispose();
        Assert.Contains("r:destroy", journal);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        using var e = new EngineFixture();
        var journal = new List<string>();
        var bad = new GameObject("bad");
        bad.AddComponent<Thrower>();
        var good = new GameObject("good");
        var probe = good.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Tag = "g";
        // The throwing object is added first, so the good one gets its update only if the
        // exception does not end the frame's loop.
        e.World.AddRoot(bad);
        e.World.AddRoot(good);
        e.Host.Step();
        Assert.Contains("g:update", journal);
        Assert.Contains(e.Log.Entries, x => x.Message.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
