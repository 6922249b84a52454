namespace Emberfall.Engine.Hosting;

/// <summary>
/// A replay with its viewer's controls, read from the devices while the game's input comes from the
/// recording: Space pauses and resumes, the right arrow (or period) steps one frame, up and down (or
/// plus and minus) change the speed, Home (or Backspace) restarts, C frees the camera and brings it back.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    ReplayFreeCamera? freeCamera;
    int? seekTo;

    /// <summary>overlay makes the replay's screens for each new engine (the timeline and the input overlay in the window).</summary>
    public ReplayViewer(IBackend backend, EngineOptions options, InputScript script, string level, Func<ReplayViewer, GameEngine, IAppOverlay>? overlay = null, IReadOnlyList<string>? trace = null)
    {
        Player = new ReplayPlayer(backend, options, script, level, engine =>
        {
            // One free camera for the whole replay: it stays where it is through a restart.
            freeCamera ??= new ReplayFreeCamera(engine);
            if (overlay != null) engine.Overlay = overlay(this, engine);
        }, trace);
    }

    public ReplayPlayer Player { get; }

    public ReplayFreeCamera FreeCamera => freeCamera!;

    /// <summary>The devices as the viewer uses them, polled by the host each shown frame.</summary>
    public InputState Viewer { get; } = new();

    /// <summary>
    /// Shows this frame instead of playing on (the pointer held on the timeline). The seek waits
    /// until the replay's frame is over: the screen that asks for it is drawn inside that frame, which
    /// a seek back would dispose of.
    /// </summary>
    public void RequestSeek(int frame) => seekTo = frame;

    /// <summary>One shown frame of real seconds dt, after the host polled the viewer's devices.</summary>
    public void Frame(float dt)
    {
        InputState v = Viewer;
        if (v.GetKeyDownRaw(Key.Space)) Player.Paused = !Player.Paused;
        if (v.GetKeyDownRaw(Key.Up) || v.GetKeyDownRaw(Key.Equals)) Player.ChangeSpeed(1);
        if (v.GetKeyDownRaw(Key.Down) || v.GetKeyDownRaw(Key.Minus)) Player.ChangeSpeed(-1);
        if (v.GetKeyDownRaw(Key.C)) FreeCamera.Toggle(Player.Engine.Scene.Rendering.Main);
        if (v.GetKeyDownRaw(Key.Home) || v.GetKeyDownRaw(Key.Backspace)) Player.Restart();
        FreeCamera.Update(v, dt);
        Player.Engine.ViewOverride = FreeCamera.Active ? FreeCamera.Camera : null;
        // Held on the timeline since the last shown frame, the replay stands on the frame asked for.
        int? held = seekTo;
        seekTo = null;
        if (held is int frame) Player.Seek(frame);
        else if (v.GetKeyDownRaw(Key.Right) || v.GetKeyDownRaw(Key.Period)) Player.Step();
        else Player.Advance();
        // A press or a drag drawn just now shows its frame in this same shown frame.
        if (seekTo is int pointed && pointed != Player.Frame) Player.Seek(pointed);
    }

    public void Dispose()
    {
        Player.Dispose();
        freeCamera?.Dispose();
    }
}
