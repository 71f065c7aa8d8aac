using System.Diagnostics;

namespace Sendero.Tests.Desktop;

/// <summary>The built program run as a child process, as a player or a script would start it.</summary>
internal static class ProgramRun
{
    /// <summary>The program's assembly, built beside the tests.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Sendero.dll");

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string[] OutputLines => Lines(Output);
        public string[] ErrorLines => Lines(Errors);

        private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Starts a .NET program (its .dll) with the arguments and waits for it; a run that takes longer
    /// than the timeout is killed and fails the test.</summary>
    public static Result Run(string assembly, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        using Process process = Process.Start(StartInfo(assembly, args))!;
        process.StandardInput.Close();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(assembly)} {string.Join(' ', args)} did not end in time");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public static Result Game(params string[] args) => Run(ProgramPath, args);

    /// <summary>How to start a .NET program of the tests' output with its standard streams redirected.</summary>
    public static ProcessStartInfo StartInfo(string assembly, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        // The settings of the machine running the tests stay out of the run.
        foreach (string key in info.Environment.Keys.Where(k => k.StartsWith("SENDERO_", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(key);
        return info;
    }

    /// <summary>The dotnet host running these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
