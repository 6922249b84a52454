namespace Emberfall.Integration.Tests.Hosting;

/// <summary>The application's entry point run in the test's process, one run at a time (it writes to the console).</summary>
public static class Application
{
    static readonly object ConsoleGate = new();

    /// <summary>Runs with these arguments; the exit code and standard output.</summary>
    public static (int Code, string Output) Run(params string[] args) => RunAsPlayer(null, args);

    /// <summary>
    /// Runs as a player whose configuration folder (settings and log) is configHome, as on their
    /// machine; null leaves the environment as it is.
    /// </summary>
    public static (int Code, string Output) RunAsPlayer(string? configHome, params string[] args)
    {
        lock (ConsoleGate)
        {
            TextWriter original = Console.Out;
            string? home = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var output = new StringWriter();
            Console.SetOut(output);
            if (configHome != null) Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
            try
            {
                object? code = typeof(Emberfall.App.GameModule).Assembly.EntryPoint!.Invoke(null, [args]);
                return ((int)code!, output.ToString());
            }
            finally
            {
                if (configHome != null) Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", home);
                Console.SetOut(original);
            }
        }
    }
}
