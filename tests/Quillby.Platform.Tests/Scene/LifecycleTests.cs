using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Scene;

[Collection("Runtime")]
public class LifecycleTests
{
    [Fact]
    public void Scene_data_is_in_place_before_awake_and_start_runs_before_the_first_frame()
    {
        Recorder? rec = null;
        string? seenName = null;
        var host = Hosts.WithScenes(("A", _ =>
        {
            var go = new GameObject("thing");
            rec = go.AddComponent<Recorder>();
            go.Name = "renamed by scene data";
        }));
        host.Boot("A");
        seenName = rec!.Name;
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Calls);
        host.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, rec.Calls);
        Assert.Equal(1, rec.Updates);
        Assert.Equal("renamed by scene data", seenName);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_callbacks_and_wake_when_activated()
    {
        Recorder? rec = null;
        GameObject? go = null;
        var host = Hosts.WithScenes(("A", _ =>
        {
            go = new GameObject("sleeper");
            go.SetActive(false);
            rec = go.AddComponent<Recorder>();
        }));
        host.Boot("A");
        host.RunFrames(3);
        Assert.Empty(rec!.Calls);
        go!.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, rec.Calls);
        Assert.Equal(2, rec.Updates);
        rec.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(2, rec.Updates);
        Assert.Equal("OnDisable", rec.Calls[^1]);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        Recorder? rec = null;
        var host = Hosts.WithScenes(("A", _ => rec = new GameObject("r").AddComponent<Recorder>()));
        host.Boot("A");
        host.RunSeconds(1f, 1f / 60f);
        Assert.InRange(rec!.FixedUpdates, 49, 51);
        host.World.Time.TimeScale = 0f;
        int before = rec.FixedUpdates;
        host.RunSeconds(1f);
        Assert.Equal(before, rec.FixedUpdates);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change_and_hear_of_it()
    {
        Recorder? keeper = null, local = null;
        var host = Hosts.WithScenes(
            ("A", _ =>
            {
                var go = new GameObject("Keeper");
                keeper = go.AddComponent<Recorder>();
                go.World.DontDestroyOnLoad(go);
                local = new GameObject("Local").AddComponent<Recorder>();
            }),
            ("B", _ => new GameObject("InB")));
        host.Boot("A");
        host.RunFrame();
        host.World.Scenes.LoadScene("B");
        Assert.NotNull(host.Find("Local")); // a load waits for the end of the frame
        host.RunFrame();
        Assert.Null(host.Find("Local"));
        Assert.NotNull(host.Find("Keeper"));
        Assert.NotNull(host.Find("InB"));
        Assert.Contains("Loaded:B", keeper!.Calls);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, local!.Calls);
        Assert.Equal("B", host.World.Scenes.Active.Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_stays()
    {
        var host = Hosts.WithScenes(("A", _ => new GameObject("a")));
        host.Boot("A");
        using var _ = Log.Capture(out var lines);
        host.World.Scenes.LoadScene("Nowhere");
        host.RunFrame();
        Assert.Equal("A", host.World.Scenes.Active.Name);
        Assert.Contains(lines, l => l.Contains("\"Nowhere\""));
    }

    [Fact]
    public void Find_by_name_and_path_returns_active_objects_and_null_when_missing()
    {
        var host = Hosts.WithScenes(("A", _ =>
        {
            var example = new GameObject("Example");
            var model = new GameObject("Model");
            model.Transform.SetParent(example.Transform);
            var wing = new GameObject("Wing");
            wing.Transform.SetParent(model.Transform);
            var hidden = new GameObject("Hidden");
            hidden.Transform.SetParent(model.Transform);
            hidden.SetActive(false);
        }));
        host.Boot("A");
        Assert.Equal("Wing", host.Find("Example/Model/Wing")!.Name);
        Assert.Equal("Wing", host.Find("Wing")!.Name);
        Assert.Null(host.Find("Example/Model/Tail"));
        Assert.Null(host.Find("Example/Nope/Wing"));
        Assert.Null(host.Find("Hidden"));
        Assert.Null(host.Find("Example/Model/Hidden"));
        Assert.Null(host.Find(""));
        Assert.Equal("Model", host.Find("Example")!.Transform.Find("Model")!.Name);
    }

    [Fact]
    public void Destroyed_objects_leave_at_the_end_of_the_frame_with_their_children()
    {
        Recorder? child = null;
        GameObject? parent = null;
        var host = Hosts.WithScenes(("A", _ =>
        {
            parent = new GameObject("P");
            var c = new GameObject("C");
            c.Transform.SetParent(parent.Transform);
            child = c.AddComponent<Recorder>();
        }));
        host.Boot("A");
        host.RunFrame();
        parent!.Destroy();
        host.RunFrame();
        Assert.Null(host.Find("C"));
        Assert.Contains("OnDestroy", child!.Calls);
        int updates = child.Updates;
        host.RunFrame();
        Assert.Equal(updates, child.Updates);
    }

    [Fact]
    public void Hierarchy_order_is_own_components_then_descendants_depth_first()
    {
        var host = Hosts.WithScenes(("A", _ =>
        {
            var root = new GameObject("root");
            var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
            var a1 = new GameObject("a1"); a1.Transform.SetParent(a.Transform);
            var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
            foreach (var go in new[] { b, a1, root, a }) go.AddComponent<Recorder>();
        }));
        host.Boot("A");
        var found = host.Find("root")!.GetComponentsInChildren<Recorder>();
        Assert.Equal(new[] { "root", "a", "a1", "b" }, found.Select(r => r.Name));
    }
}
