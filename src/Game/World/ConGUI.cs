/*
 * Two engine callbacks share state through fields: OnScreenGui stores the slider value in num and
 * the turn switch in cameraRotCon, and FrameUpdate acts on them when it next runs. The selection
 * is arrayNo; after each step effectOn replaces the instance held in nowEffectObj, and visibleBt
 * must run again so that haveProFlg and nonProFX match the new name. Setup records initPos, which
 * serves as both the camera's rest position and the limit of its travel.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// A viewer for effect templates: screen buttons step through the effects and spawn the selected
/// one (with its variant where one of the same name exists), a button turns the camera pivot on and
/// off, and a vertical slider raises and pulls back the camera one step per change.
/// </summary>
public sealed class ConGUI : Component
{
    [Required] public SceneObject mainCamera = null!;
    [Required] public SceneObject cameraTrs = null!;
    public int rotSpeed = 20;
    public SceneObject[] effectObj = [];
    public SceneObject[] effectObProj = [];
    public int arrayNo;
    public SceneObject? nowEffectObj;
    public string[] cameraState = ["Camera move", "Camera stop"];
    /// <summary>
    /// 1 turns the pivot. The value also indexes cameraState, so it must stay 0 or 1; the label
    /// names what a press will do, "Camera stop" while turning.
    /// </summary>
    public int cameraRotCon = 1;
    public float num;
    public float numBck;
    public Vector3 initPos;
    public bool haveProFlg;
    /// <summary>
    /// Keeps the last match even when a later search finds none, so it belongs to the selection
    /// only while haveProFlg is true.
    /// </summary>
    public SceneObject? nonProFX;
    public Vector3 tmpPos;

    const float SliderTop = 0f, SliderBottom = 20f;
    const float RiseStep = 0.05f, PullBackStep = 0.3f;

    static readonly Rect PreviousButton = new(20, 0, 30, 30);
    static readonly Rect NameButton = new(50, 0, 200, 30);
    static readonly Rect NextButton = new(250, 0, 30, 30);
    static readonly Rect VariantButton = new(50, 30, 300, 70);
    static readonly Rect CameraButton = new(300, 0, 200, 30);
    static readonly Rect Slider = new(30, 100, 20, 200);

    protected override void Setup()
    {
        initPos = mainCamera.Transform.LocalPosition;
        tmpPos = initPos;
        haveProFlg = visibleBt();
    }

    protected override void FrameUpdate()
    {
        if (cameraRotCon == 1) cameraTrs.Transform.Rotate(new Vector3(0f, Time.DeltaTime * rotSpeed, 0f));
        // Only the direction of a change counts: a jump from 0 to 10 between two frames moves the
        // camera one step, 0.05 up and 0.3 back, just as 0 to 1 does.
        if (num > numBck)
        {
            numBck = num;
            tmpPos.Y += RiseStep;
            tmpPos.Z -= PullBackStep;
        }
        else if (num < numBck)
        {
            numBck = num;
            tmpPos.Y -= RiseStep;
            tmpPos.Z += PullBackStep;
        }
        else if (num == 0f)
        {
            // Ten changes up and a single one back to 0 would leave nine steps, 0.45 of height, so
            // resting at 0 restores the start.
            tmpPos.Y = initPos.Y;
            tmpPos.Z = initPos.Z;
        }
        tmpPos.Y = MathF.Max(tmpPos.Y, initPos.Y);
        tmpPos.Z = MathF.Min(tmpPos.Z, initPos.Z);
        mainCamera.Transform.LocalPosition = tmpPos;
    }

    protected override void OnScreenGui()
    {
        ImmediateGui gui = Scene.Engine.Gui;
        if (effectObj.Length > 0)
        {
            if (gui.Button(PreviousButton, "←"))
            {
                arrayNo = arrayNo <= 0 ? effectObj.Length - 1 : arrayNo - 1;
                effectOn();
                haveProFlg = visibleBt();
            }
            if (gui.Button(NameButton, effectObj[arrayNo].Name)) effectOn();
            if (gui.Button(NextButton, "→"))
            {
                arrayNo = arrayNo >= effectObj.Length - 1 ? 0 : arrayNo + 1;
                effectOn();
                haveProFlg = visibleBt();
            }
            if (haveProFlg && gui.Button(VariantButton, "+Distorsion"))
            {
                if (nowEffectObj != null) Scene.Remove(nowEffectObj);
                nowEffectObj = Scene.Instantiate(nonProFX!);
            }
        }
        if (gui.Button(CameraButton, cameraState[cameraRotCon])) cameraRotCon = cameraRotCon == 1 ? 0 : 1;
        num = gui.VerticalSlider(Slider, num, SliderTop, SliderBottom);
    }

    /// <summary>Finds the variant named like the selected effect.</summary>
    public bool visibleBt()
    {
        // With effects present, arrayNo must already be a valid index.
        if (effectObj.Length == 0) return false;
        string selected = effectObj[arrayNo].Name;
        foreach (SceneObject variant in effectObProj)
        {
            if (variant.Name != selected) continue;
            nonProFX = variant;
            return true;
        }
        return false;
    }

    /// <summary>Spawns the selected effect at its template's placement, replacing the running one.</summary>
    public void effectOn()
    {
        if (nowEffectObj != null) Scene.Remove(nowEffectObj);
        nowEffectObj = Scene.Instantiate(effectObj[arrayNo]);
    }
}
