namespace Emberfall.Engine;

// Named axes and buttons. Placeholder mapping until the input settings file drives it.
public sealed partial class InputState
{
    /// <summary>A named axis, smoothed ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel").</summary>
    public float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>A named axis without smoothing.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f),
        "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f),
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => MouseWheel,
        _ => 0f,
    };

    public bool GetButton(string name) => name == "Jump" && GetKey(Key.Space);

    public bool GetButtonDown(string name) => name == "Jump" && GetKeyDown(Key.Space);

    public bool GetButtonUp(string name) => name == "Jump" && GetKeyUp(Key.Space);
}
