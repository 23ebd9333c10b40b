namespace Cabline.Platform;

/// <summary>
/// One frame of the engine, in this order: the clock advances, the scene being loaded takes one
/// build step, keys and pointer events of this frame are taken, Start runs for components enabled
/// since the last frame, every component's per-frame step runs, then the timed tasks resume.
/// The backend draws after <see cref="Step"/> and then calls <see cref="EndFrame"/>, which resumes
/// end-of-frame waits (and the quit notices, when quitting).
/// </summary>
public static class Engine
{
    /// <summary>True once the app has quit (normally, after the quit notices).</summary>
    public static bool HasQuit { get; private set; }

    public static void Step()
    {
        Automation.SessionRecorder.BeforeFrame();
        FrameClock.BeginFrame();
        SceneManager.StepLoading();
        Keyboard.BeginFrame();
        Gamepad.BeginFrame();
        Pointer.BeginFrame();
        Lifecycle.RunStarts();
        Pointer.DispatchQueued();
        Lifecycle.RunUpdates();
        TaskScheduler.RunFrameTasks();
    }

    public static void EndFrame()
    {
        TaskScheduler.RunEndOfFrameTasks();
        if (Application.QuitRequested && !HasQuit) QuitNow();
    }

    /// <summary>Step and end one frame (headless runs, which draw nothing in between).</summary>
    public static void RunFrame()
    {
        Step();
        EndFrame();
    }

    /// <summary>The app quits normally: every component gets its quit notice.</summary>
    public static void QuitNow()
    {
        if (HasQuit) return;
        HasQuit = true;
        Lifecycle.RunQuit(SceneManager.LiveRoots().ToArray());
    }

    /// <summary>Clears all class-wide engine state; every launch and every test starts here.</summary>
    public static void Reset()
    {
        HasQuit = false;
        Lifecycle.Reset();
        TaskScheduler.Reset();
        SceneManager.Reset();
        ObjectCopier.Reset();
        UiTree.Reset();
        TextureWarmup.Reset();
        TextWarmup.Reset();
        FrameClock.Reset();
        Keyboard.Reset();
        Gamepad.Reset();
        InputRoute.Reset();
        HelpList.Reset();
        FocusRing.Reset();
        Pointer.Reset();
        Application.Reset();
        SharedRandom.Reset();
        Audio.Reset();
        AppPaths.Reset();
        AppSettings.Reset();
        PlayerState.Reset();
        Automation.AutomationRegistry.Reset();
        Automation.SessionRecorder.Reset();
        SettingsStore.Reset();
        Log.Reset();
    }
}
