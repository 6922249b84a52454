/*
 * Turns stored numbers into engine state: each setting is a float under a key, and choices and
 * toggles are floats too. Set and Reset write to the store and then run Apply, which reads every
 * value back through Get and pushes it to input, audio, display, camera and HUD. The instance
 * holds only the look axes' base values, taken at construction, and the window choice last
 * applied. ApplyFrame can be called alone for the two values a level may overwrite, while camera
 * shake and slow motion are read from the store on demand.
 */
using Emberfall.Engine;
using Emberfall.Engine.Hosting;

namespace Emberfall.Game.Shell;

/// <summary>
/// The player's settings, kept in the settings store between runs and applied to the engine at once.
/// A value missing from the store, or out of range, reads as its default or its nearest limit.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>
    /// The first string is the key the value is stored under, so renaming it orphans what players
    /// have saved. Static fields initialise in textual order, so a setting must stand above All, or
    /// All would hold null in its place.
    /// </summary>
    public static readonly PlayerSetting MouseSensitivity = new("mouse.sensitivity", "Mouse sensitivity", SettingKind.Slider, 1f, 0.2f, 3f, 0.1f);
    public static readonly PlayerSetting MouseInvertY = new("mouse.invertY", "Invert mouse Y", SettingKind.Toggle, 0f);
    public static readonly PlayerSetting PadSensitivity = new("pad.sensitivity", "Gamepad look sensitivity", SettingKind.Slider, 1f, 0.2f, 3f, 0.1f);
    public static readonly PlayerSetting PadInvertY = new("pad.invertY", "Invert gamepad Y", SettingKind.Toggle, 0f);
    public static readonly PlayerSetting FieldOfView = new("camera.fov", "Field of view", SettingKind.Slider, 60f, 50f, 100f, 5f);
    public static readonly PlayerSetting MasterVolume = new("audio.master", "Master volume", SettingKind.Slider, 0.8f, 0f, 1f, 0.05f);
    public static readonly PlayerSetting EffectsVolume = new("audio.effects", "Effects volume", SettingKind.Slider, 1f, 0f, 1f, 0.05f);
    public static readonly PlayerSetting MusicVolume = new("audio.music", "Music volume", SettingKind.Slider, 0.6f, 0f, 1f, 0.05f);
    /// <summary>
    /// A choice is stored as its index in Choices, so reordering a list changes what saved values
    /// mean. ApplyWindow takes index 1 as full screen.
    /// </summary>
    public static readonly PlayerSetting WindowMode = new("video.windowMode", "Window mode", SettingKind.Choice, 0f, Choices: ["Window", "Borderless full screen"]);
    public static readonly PlayerSetting WindowSize = new("video.windowSize", "Window size", SettingKind.Choice, 0f, Choices: ["1280 x 720", "1600 x 900", "1920 x 1080", "2560 x 1440"]);
    public static readonly PlayerSetting VSync = new("video.vsync", "Vertical sync", SettingKind.Toggle, 1f);
    public static readonly PlayerSetting FrameCap = new("video.frameCap", "Frame-rate cap", SettingKind.Choice, 1f, Choices: ["30", "60", "120", "144", "Unlimited"]);
    public static readonly PlayerSetting RenderScale = new("video.renderScale", "Render scale", SettingKind.Slider, 1f, 0.5f, 1f, 0.05f);
    public static readonly PlayerSetting Antialias = new("video.antialiasing", "Anti-aliasing", SettingKind.Choice, 0f, Choices: ["Auto", "Off", "4x"]);
    public static readonly PlayerSetting CameraShake = new("comfort.shake", "Camera shake", SettingKind.Slider, 1f, 0f, 1f, 0.1f);
    public static readonly PlayerSetting SlowMotion = new("comfort.slowMotion", "Slow motion", SettingKind.Slider, 1f, 0f, 1f, 0.1f);
    public static readonly PlayerSetting CrouchMode = new("controls.crouchMode", "Crouch", SettingKind.Choice, 0f, Choices: ["Toggle", "Hold"]);
    public static readonly PlayerSetting RunMode = new("controls.runMode", "Run", SettingKind.Choice, 0f, Choices: ["Hold", "Toggle"]);
    public static readonly PlayerSetting HudScale = new("hud.scale", "HUD scale", SettingKind.Slider, 1f, 0.75f, 1.5f, 0.05f);
    public static readonly PlayerSetting ShowFrameTime = new("hud.frameTime", "Show frame time", SettingKind.Toggle, 0f);

    /// <summary>The settings page, in the order it lists them.</summary>
    public static readonly PlayerSetting[] All =
    [
        MouseSensitivity, MouseInvertY, PadSensitivity, PadInvertY, FieldOfView,
        MasterVolume, EffectsVolume, MusicVolume,
        WindowMode, WindowSize, VSync, FrameCap, RenderScale, Antialias,
        CameraShake, SlowMotion, CrouchMode, RunMode, HudScale, ShowFrameTime,
    ];

    /// <summary>
    /// Runs parallel to the Choices of WindowSize: the same index must name the same size in both.
    /// </summary>
    static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    /// <summary>
    /// Runs parallel to the Choices of FrameCap; the last entry, 0, stands for Unlimited.
    /// </summary>
    static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    readonly GameEngine engine;
    /// <summary>
    /// Unscaled look values by axis name, the fixed base that ApplyLook multiplies.
    /// </summary>
    readonly Dictionary<string, (float Sensitivity, float GamepadScale, bool Invert)> lookAxes = new(StringComparer.Ordinal);
    (int Mode, int Size) appliedWindow = (-1, -1);

    /// <summary>
    /// Must run before any settings are applied to these axes: built later, it would take already
    /// scaled sensitivities as the base and scale them again.
    /// </summary>
    public PlayerSettings(GameEngine engine)
    {
        this.engine = engine;
        // The level's own look tuning is the base the player's sensitivity multiplies.
        foreach (InputAxisDefinition axis in engine.Input.Settings.Axes)
            if (axis.Mouse is "X" or "Y") lookAxes[axis.Name] = (axis.Sensitivity, axis.GamepadScale, axis.Invert);
    }

    /// <summary>
    /// Clamped on reading as well as on writing, since the store can hold values that never went
    /// through Set: a mouse sensitivity stored as 5 reads as 3.
    /// </summary>
    public float Get(PlayerSetting setting) => setting.Clamp(engine.Settings.GetFloat(setting.Key, setting.Default));

    public bool IsOn(PlayerSetting setting) => Get(setting) >= 0.5f;

    public void Set(PlayerSetting setting, float value)
    {
        engine.Settings.SetFloat(setting.Key, setting.Clamp(value));
        Apply();
    }

    /// <summary>Puts every default back.</summary>
    public void Reset()
    {
        // Deleting the keys is enough, as Get then falls back to each setting's Default.
        foreach (PlayerSetting s in All) engine.Settings.DeleteKey(s.Key);
        Apply();
    }

    /// <summary>Gives every setting its effect; cheap enough for every change, as the window is only touched when its settings change.</summary>
    public void Apply()
    {
        ApplyLook();
        engine.Backend.Audio.MasterVolume = Get(MasterVolume);
        engine.AudioMix.Effects = Get(EffectsVolume);
        engine.AudioMix.Music = Get(MusicVolume);
        IDisplay display = engine.Backend.Display;
        display.VSync = IsOn(VSync);
        display.RenderScale = Get(RenderScale);
        // The index is cast straight to the enum, so the order of Antialias's Choices must follow
        // the values of Antialiasing.
        display.Antialiasing = (Antialiasing)(int)Get(Antialias);
        ApplyWindow(display);
        engine.InterfaceScale = Get(HudScale);
        ApplyFrame();
        ApplyControlModes();
    }

    /// <summary>What a level may set again at its start (the camera rig sets the frame-rate target; the camera its field of view).</summary>
    public void ApplyFrame()
    {
        engine.Time.TargetFrameRate = FrameCaps[(int)Get(FrameCap)];
        // Without a main camera the field of view waits for a later call.
        if (engine.Scene.Rendering.Main is { } camera) camera.FieldOfView = Get(FieldOfView);
    }

    /// <summary>Camera shake and slow motion scaled for comfort: 1 keeps them as designed, 0 removes them.</summary>
    public static float ShakeStrength(GameEngine engine) => CameraShake.Clamp(engine.Settings.GetFloat(CameraShake.Key, CameraShake.Default));

    /// <summary>
    /// Static, reading the store directly, so game code needs only the engine and sees a change at
    /// its next call.
    /// </summary>
    public static float SlowMotionStrength(GameEngine engine) => SlowMotion.Clamp(engine.Settings.GetFloat(SlowMotion.Key, SlowMotion.Default));

    void ApplyLook()
    {
        bool invertMouse = IsOn(MouseInvertY), invertPad = IsOn(PadInvertY);
        foreach (InputAxisDefinition axis in engine.Input.Settings.Axes)
        {
            if (!lookAxes.TryGetValue(axis.Name, out var look)) continue;
            // Computed from the base and not from the axis's current value, so repeated calls
            // don't compound: a base of 2 at 1.5 gives 3 every time.
            axis.Sensitivity = look.Sensitivity * Get(MouseSensitivity);
            axis.GamepadScale = look.GamepadScale * Get(PadSensitivity);
            if (axis.Mouse != "Y") continue;
            // With a base of false, mouse inversion on and gamepad inversion off, Invert and
            // InvertGamepad both become true, and the two flips cancel for the stick.
            axis.Invert = look.Invert ^ invertMouse;
            // The stick is flipped once more by Invert, so this leaves it inverted only by its own setting.
            axis.InvertGamepad = invertMouse ^ invertPad;
        }
    }

    void ApplyWindow(IDisplay display)
    {
        (int Mode, int Size) wanted = ((int)Get(WindowMode), (int)Get(WindowSize));
        // The field starts at (-1, -1), which no choice matches, so the first call always reaches
        // the display.
        if (wanted == appliedWindow) return;
        appliedWindow = wanted;
        if (wanted.Mode == 1)
        {
            display.FullScreen = true;
            return;
        }
        (int w, int h) = WindowSizes[wanted.Size];
        Resolution monitor = display.CurrentResolution;
        // A size too large in either dimension is replaced by the whole monitor size: 2560 x 1440
        // on a 1920 x 1080 monitor becomes 1920 x 1080. A reported width of 0 leaves the choice as
        // it is.
        if (monitor.Width > 0 && (w > monitor.Width || h > monitor.Height)) (w, h) = (monitor.Width, monitor.Height);
        display.SetResolution(w, h, fullScreen: false);
    }

    void ApplyControlModes()
    {
        foreach (InputControl control in engine.Input.Controls)
        {
            // Controls are matched by the key they read. The two lists run in opposite order:
            // index 1 is Hold for crouch but Toggle for run, and index 0 gives Direct for both.
            if (control.Reads == InputSource.Of(Key.C))
                control.Mode = Get(CrouchMode) == 1f ? InputControlMode.PressAndRelease : InputControlMode.Direct;
            else if (control.Reads == InputSource.Of(Key.LeftShift))
                control.Mode = Get(RunMode) == 1f ? InputControlMode.Toggle : InputControlMode.Direct;
        }
    }
}
