namespace Emberfall.Engine.Hosting;

/// <summary>Process exit codes of the game.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>A failure of the platform, such as a window that cannot be opened.</summary>
    public const int Failure = 1;

    /// <summary>Bad command line, bad level data or a bad input script.</summary>
    public const int BadInput = 2;
}
