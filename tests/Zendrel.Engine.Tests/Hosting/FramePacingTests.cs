/*
 * Checks what makes the host's wait between frames end early. A test builds a TestHost, sets
 * StartOnWork where work should cut the wait short, and calls WaitOut, which returns true when
 * work ended the wait and false when the time ran out. The work is a posted action or an answered
 * web request, and the following Step runs it on the main thread. Steps taken before the wait
 * matter, as they use up pending work and fix the frame number the assertions expect.
 */
using System.Collections;
using Zendrel.Engine.Web;
using Zendrel.Testing;

namespace Zendrel.Engine.Tests;

public sealed class FramePacingTests
{
    // Long enough that a wait only ends this soon when work ended it; a fault fails the test after it, never hangs it.
    static readonly TimeSpan Long = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Spent in full by the tests that expect no early end, so it is kept small.
    /// </summary>
    static readonly TimeSpan Short = TimeSpan.FromMilliseconds(50);

    sealed class Fetcher : Behaviour
    {
        public readonly List<(int Frame, bool MainThread, string? Text)> Seen = [];

        public IEnumerator Fetch(WebRequest request)
        {
            yield return request;
            // Read after the yield, so the values describe the frame and thread the coroutine
            // resumed on.
            Seen.Add((Time.FrameCount, MainThread.IsMainThread, request.Text));
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_ends_the_wait_and_runs_in_the_next_frame_on_the_main_thread()
    {
        using var host = new TestHost();
        host.Host.Pacing.StartOnWork = true;
        // This is frame 1, so the action posted below must report frame 2.
        host.Step();
        var ran = new List<(int Frame, bool MainThread)>();

        var poster = new Thread(() => MainThread.Post(() => ran.Add((Time.FrameCount, MainThread.IsMainThread))));
        poster.Start();
        Assert.True(host.Host.Pacing.WaitOut(Long));
        // The wait can end before the posting thread has finished, so it is joined before the next
        // frame.
        poster.Join();
        host.Step();

        Assert.Equal([(2, true)], ran);
    }

    [Fact]
    public void An_answered_request_ends_the_wait_and_its_coroutine_resumes_in_the_next_frame()
    {
        using var host = new TestHost();
        using var server = new LoopbackHttpServer(200, "gameconfig"u8.ToArray());
        host.Host.Pacing.StartOnWork = true;
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        host.Step();
        var request = WebRequest.Get(server.Url("/Android/Config/gameconfig.xml"));
        fetcher.StartCoroutine(fetcher.Fetch(request));

        Assert.True(host.Host.Pacing.WaitOut(Long));
        Assert.True(request.IsDone);
        host.Step();

        Assert.Equal([(2, true, "gameconfig")], fetcher.Seen);
    }

    [Fact]
    public void Work_a_frame_has_taken_does_not_end_the_next_wait()
    {
        using var host = new TestHost();
        host.Host.Pacing.StartOnWork = true;
        MainThread.Post(() => { });
        // This frame takes the posted action, leaving nothing pending to end the wait.
        host.Step();

        Assert.False(host.Host.Pacing.WaitOut(Short));
    }

    [Fact]
    public void Without_start_on_work_the_wait_lasts_its_time_whatever_arrives()
    {
        using var host = new TestHost();
        MainThread.Post(() => { });

        Assert.False(host.Host.Pacing.WaitOut(Short));
    }
}
