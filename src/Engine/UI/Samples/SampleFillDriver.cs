namespace Emberfall.Engine.UI.Samples;

/// <summary>Swings a filled image between empty and full and shows the percentage, as a health bar would.</summary>
public sealed class SampleFillDriver : Component
{
    static readonly string[] Percentages = MakePercentages();

    public UiImage? Image;

    /// <summary>Optional text that shows the fill as a percentage.</summary>
    public UiText? Label;

    /// <summary>Seconds for a full swing from empty to full and back.</summary>
    public float Period = 4f;

    protected override void FrameUpdate()
    {
        if (Image == null || !(Period > 0f)) return;
        float phase = EngineMath.Repeat((float)Time.ElapsedSeconds / Period, 1f);
        Image.FillAmount = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        if (Label != null) Label.Text = Percentages[(int)MathF.Round(EngineMath.Clamp01(Image.FillAmount) * 100f)];
    }

    static string[] MakePercentages()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i + "%";
        return texts;
    }
}
