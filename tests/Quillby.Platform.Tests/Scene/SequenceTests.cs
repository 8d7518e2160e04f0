using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Scene;

[Collection("Runtime")]
public class SequenceTests
{
    private static (Platform.Hosting.GameHost Host, Sequencer Seq) Boot()
    {
        Sequencer? seq = null;
        var host = Hosts.WithScenes(("A", _ => seq = new GameObject("s").AddComponent<Sequencer>()));
        host.Boot("A");
        host.RunFrame();
        return (host, seq!);
    }

    [Fact]
    public void A_wait_counts_game_time_and_freezes_at_time_scale_zero()
    {
        var (host, seq) = Boot();
        seq.StartCoroutine(seq.WaitThenMark(1f, "done"));
        Assert.Equal(new[] { "begin" }, seq.Steps); // runs to its first wait at once
        host.RunSeconds(0.5f);
        host.World.Time.TimeScale = 0f;
        host.RunSeconds(5f);
        Assert.DoesNotContain("done", seq.Steps);
        host.World.Time.TimeScale = 1f;
        host.RunSeconds(0.45f);
        Assert.DoesNotContain("done", seq.Steps);
        host.RunSeconds(0.1f);
        Assert.Contains("done", seq.Steps);
    }

    [Fact]
    public void Stop_by_name_ends_every_sequence_of_that_name_only()
    {
        var (host, seq) = Boot();
        seq.StartCoroutine("a", seq.WaitThenMark(0.2f, "a-done"));
        seq.StartCoroutine("a", seq.WaitThenMark(0.2f, "a-done"));
        seq.StartCoroutine("b", seq.WaitThenMark(0.2f, "b-done"));
        seq.StopCoroutine("a");
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "begin", "begin", "begin", "b-done" }, seq.Steps);
    }

    [Fact]
    public void Sequences_die_with_their_component_and_their_scene()
    {
        var (host, seq) = Boot();
        seq.StartCoroutine(seq.EveryFrame());
        host.RunFrames(3);
        int ticks = seq.Steps.Count;
        seq.Destroy();
        host.RunFrames(3);
        Assert.InRange(seq.Steps.Count, ticks, ticks + 1);
        Assert.Equal(0, host.World.Coroutines.Count);
    }
}
