/*
 * Checks that FirstSceneBuild runs the scene's builder on another thread while component hooks run
 * on the thread that calls Finish. It also covers both ends of a failed build: Finish throws the
 * failure, and Abandon only logs it. RuntimeWith registers the builder under "First", the name
 * each test then starts.
 */
using Corvalane.Desktop.Hosting;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Storage;

namespace Corvalane.Desktop.Tests;

public class FirstSceneBuildTests
{
    private sealed class ThreadNote : Component
    {
        /// <summary>
        /// Managed thread ids are positive, so -1 means that the hook has not run.
        /// </summary>
        public int CreatedOn = -1;
        public int ActivatedOn = -1;

        protected override void OnCreate() => CreatedOn = Environment.CurrentManagedThreadId;
        protected override void OnActivated() => ActivatedOn = Environment.CurrentManagedThreadId;
    }

    private static Runtime RuntimeWith(Action<Scene> build)
    {
        var runtime = new Runtime(new SettingsStore(), PlatformServices.Recording());
        runtime.Log.Capturing = true;
        runtime.Register("First", build);
        return runtime;
    }

    [Fact]
    public void The_scene_is_built_beside_the_window_but_its_hooks_run_on_the_main_thread()
    {
        var builtOn = -1;
        ThreadNote? note = null;
        var runtime = RuntimeWith(s =>
        {
            // Written on the worker and polled by the test's thread, hence the volatile write here
            // and the volatile read in the wait.
            Volatile.Write(ref builtOn, Environment.CurrentManagedThreadId);
            note = s.Create<ThreadNote>("Note");
        });
        var build = FirstSceneBuild.Start(runtime, "First");
        // As the window opens: the worker has got going before the main thread waits for it.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref builtOn) != -1, TimeSpan.FromSeconds(10)));
        build.Finish();

        var main = Environment.CurrentManagedThreadId;
        Assert.NotEqual(main, builtOn);
        Assert.Equal(main, note!.CreatedOn);
        Assert.Equal(main, note.ActivatedOn);
        Assert.True(runtime.Scene is { Name: "First", Started: true });
    }

    [Fact]
    public void A_failing_build_is_thrown_by_Finish_and_logged_when_the_window_never_opened()
    {
        static void Broken(Scene s) => throw new InvalidDataException("no road here");

        // Assert.Throws wants this exact type, so the builder's exception must arrive unwrapped,
        // not inside an AggregateException.
        var thrown = Assert.Throws<InvalidDataException>(() => FirstSceneBuild.Start(RuntimeWith(Broken), "First").Finish());
        Assert.Equal("no road here", thrown.Message);

        var runtime = RuntimeWith(Broken);
        // Abandon returns normally, so the two log lines are the only trace of the failure, and no
        // scene is left behind.
        FirstSceneBuild.Start(runtime, "First").Abandon();
        Assert.Equal(1, runtime.Log.Count("Scene 'First' failed to build: no road here"));
        Assert.Equal(1, runtime.Log.Count("The first scene 'First' was not built either: InvalidDataException: no road here"));
        Assert.Null(runtime.Scene);
    }
}
