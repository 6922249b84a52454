using System.Globalization;
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game;

/// <summary>
/// The gameplay HUD, driven from the player's state every frame: the crosshair that widens with the
/// shot spread, the weapon's name and ammunition, the health bar, the context hint and, on a touch
/// screen, the switch between the on-foot and the driving buttons. F2 toggles it; death can hide it.
/// It must not sit under <see cref="All_UI"/>, or F2 could hide it but never bring it back.
/// </summary>
public sealed class UIGameplayManager : Component, ILevelCheck
{
    public ThirdPersonController? m_player;
    public bool IsMobile;
    public bool HiddenAllUiWhenDie;
    public bool HiddenUIWhenPressF2;
    public SceneObject? All_UI;
    public SceneObject? MobileUIPanel;
    public SceneObject? MobileButtonsPanel;
    public SceneObject? MobileButtonsDrivingPanel;
    public bool ShowInteractText;
    public UiText? InteractText;
    public Touchfield? MobileTouchfield;
    public bool _controllmobilepanels;
    public bool ScaleCrosshairWithPrecision;
    public bool HiddenWhenDriving;
    public UiImage? Crosshair;
    public float CrosshairSensibility = 0.15f;
    public Vector3 CrosshairStartSize;
    public float CurrentSize;
    public bool DisplayWeaponInformation;
    public UiText? WeaponName;
    public UiText? BulletsCount;
    public bool DisplayHeatlhBar;
    public UiImage? HealthBar;

    public const string PickUpHint = "Press [F] to pick up weapon";
    public const string DriveHint = "Press [F] to drive the vehicle";
    public const string NoAmmo = "No ammo";

    const float PanelSwitchDelay = 0.1f;
    const float CrosshairShrinkRate = 5f;
    const float CrosshairSpreadGain = 3f;
    const float HealthEaseRate = 10f;

    // The counts last shown, so the readout is formatted only when one changes.
    int shownMagazine = int.MinValue, shownReserve = int.MinValue;

    /// <summary>Each display the level turns on needs the element it drives.</summary>
    public string? FindLevelProblem() =>
        ScaleCrosshairWithPrecision && Crosshair == null ? "ScaleCrosshairWithPrecision is on but Crosshair is empty" :
        DisplayWeaponInformation && (WeaponName == null || BulletsCount == null) ? "DisplayWeaponInformation is on but WeaponName or BulletsCount is empty" :
        DisplayHeatlhBar && HealthBar == null ? "DisplayHeatlhBar is on but HealthBar is empty" :
        ShowInteractText && InteractText == null ? "ShowInteractText is on but InteractText is empty" :
        HiddenUIWhenPressF2 && All_UI == null ? "HiddenUIWhenPressF2 is on but All_UI is empty" :
        All_UI != null && Transform.IsChildOf(All_UI.Transform) ? "All_UI holds the HUD's own object, so F2 could hide the HUD but never show it again" :
        null;

    protected override void Setup()
    {
        IsMobile |= TouchMode.IsForced(Scene);
        if (Crosshair != null)
        {
            // It marks where the level's camera aims; from a replay's free camera it would lie.
            Crosshair.OnlyInLevelView = true;
            CrosshairStartSize = Crosshair.Transform.LocalScale;
            CurrentSize = CrosshairStartSize.X;
        }
        m_player ??= Scene.FindComponent<ThirdPersonController>();
        CallLater(nameof(enable_mobile_panels_controll), PanelSwitchDelay);
        SceneObject? lookArea = Scene.Find(ObjectNames.Touchfield, includeInactive: true);
        if (lookArea != null)
        {
            MobileTouchfield = lookArea.GetComponent<Touchfield>();
            lookArea.SetActive(IsMobile);
        }
        if (m_player == null) LevelErrors.Disable(this, "no ThirdPersonController in the level to show");
    }

    public void enable_mobile_panels_controll() => _controllmobilepanels = true;

    protected override void FrameUpdate()
    {
        ThirdPersonController player = m_player!;
        if (ScaleCrosshairWithPrecision) ControllCrosshair();
        if (DisplayWeaponInformation) DisplayWeaponInfo();
        if (DisplayHeatlhBar) DisplayHealth();
        MobileUI();
        if (player.IsDead && HiddenAllUiWhenDie && SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (HiddenUIWhenPressF2 && Input.GetKeyDown(Key.F2)) All_UI!.SetActive(!All_UI.ActiveInHierarchy);
        if (!IsMobile) MobileUIPanel?.SetActive(false);
        // A seated driver is still inside the entry area: no "drive" hint while driving.
        if (ShowInteractText) InteractText!.Text = player.ToEnterVehicle && !player.IsDriving ? DriveHint : player.ToPickupWeapon ? PickUpHint : "";
    }

    public void ControllCrosshair()
    {
        ThirdPersonController player = m_player!;
        UiImage crosshair = Crosshair!;
        CurrentSize = EngineMath.Lerp(CurrentSize, CrosshairStartSize.X, CrosshairShrinkRate * Time.DeltaTime);
        crosshair.Transform.LocalScale = new Vector3(CurrentSize, CurrentSize, CurrentSize);
        // The growth shows in the next frame's scale; the shrink goes on every frame.
        if (player.IsArmed) CurrentSize += player.ShotErrorProbability * CrosshairSpreadGain * CrosshairSensibility;
        if (HiddenWhenDriving) crosshair.SceneObject.SetActive(!player.IsDriving);
    }

    public void DisplayWeaponInfo()
    {
        Weapon? weapon = m_player!.WeaponInUse;
        UiText name = WeaponName!, count = BulletsCount!;
        if (weapon == null)
        {
            name.Text = "";
            count.Text = "";
            shownMagazine = shownReserve = int.MinValue;
            return;
        }
        if (weapon.TotalBullets > 0 || weapon.BulletsAmounts > 0)
        {
            if (weapon.BulletsAmounts != shownMagazine || weapon.TotalBullets != shownReserve)
            {
                shownMagazine = weapon.BulletsAmounts;
                shownReserve = weapon.TotalBullets;
                count.SetText(FormatCounts(stackalloc char[24], shownMagazine, shownReserve));
            }
            count.Color = Color.White;
        }
        else
        {
            count.Text = NoAmmo;
            count.Color = Color.Red;
            shownMagazine = shownReserve = int.MinValue;
        }
        name.Text = weapon.WeaponName;
    }

    /// <summary>
    /// "magazine/reserve" in the given characters. Plain int formatting: the interpolated-string
    /// writer boxes its numbers while the runtime profiles it (its instrumented tier), and a readout
    /// that changes only on shots stays profiled for a long time.
    /// </summary>
    static ReadOnlySpan<char> FormatCounts(Span<char> into, int magazine, int reserve)
    {
        magazine.TryFormat(into, out int length, default, CultureInfo.InvariantCulture);
        into[length++] = '/';
        reserve.TryFormat(into[length..], out int written, default, CultureInfo.InvariantCulture);
        return into[..(length + written)];
    }

    public void DisplayHealth()
    {
        UiImage bar = HealthBar!;
        bar.FillAmount = EngineMath.Lerp(bar.FillAmount, m_player!.Life / 100f, HealthEaseRate * Time.DeltaTime);
    }

    public void MobileUI()
    {
        if (!_controllmobilepanels) return;
        bool driving = m_player!.IsDriving;
        MobileButtonsPanel?.SetActive(!driving);
        MobileButtonsDrivingPanel?.SetActive(driving);
    }
}
