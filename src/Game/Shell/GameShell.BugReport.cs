using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;

namespace Emberfall.Game.Shell;

// The bug-report key (the "Bug report" control, F8 unless rebound): the report folder and a note of where it went.
public sealed partial class GameShell
{
    const float ReportNoteSeconds = 6f;

    string reportNote = "";
    float reportNoteLeft;
    int reportFrame = -1;

    /// <summary>Where reports go; tests point it at a folder of their own.</summary>
    public string BugReportFolder { get; set; } = BugReportFiles.Folder;

    void UpdateBugReport()
    {
        reportNoteLeft -= engine.Time.UnscaledDeltaTime;
        if (!engine.Input.GetKeyDown(Key.F8)) return;
        try
        {
            string folder = BugReport.Write(engine, BugReportFolder);
            reportNote = $"Bug report saved to {folder}";
            engine.Log.Info(reportNote);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reportNote = $"The bug report could not be written to {BugReportFolder}: {e.Message}";
            engine.Log.Error(reportNote);
        }
        reportNoteLeft = ReportNoteSeconds;
        // The screenshot is this frame's: the note shows from the next one.
        reportFrame = engine.Time.FrameCount;
    }

    void DrawBugReportNote()
    {
        if (reportNoteLeft <= 0f || engine.Time.FrameCount == reportFrame) return;
        float u = painter.Unit;
        Vector2 m = painter.Measure(reportNote, 16f);
        painter.Box(new Rect(16f * u, 16f * u, m.X + 28f * u, m.Y + 20f * u));
        painter.Label(reportNote, new Vector2(30f * u, 26f * u), 16f, ShellPainter.Text);
    }
}
