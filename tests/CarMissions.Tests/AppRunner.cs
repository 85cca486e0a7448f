using System.Diagnostics;

namespace CarMissions.Tests;

/// <summary>Runs the built app as a separate process, as a player or CI would.</summary>
internal static class AppRunner
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "CarMissions.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(string dataDir, params string[] args) => Run(dataDir, null, args);

    public static Result Run(string dataDir, IDictionary<string, string>? env, params string[] args) => RunIn(null, dataDir, env, args);

    /// <summary>Runs with <paramref name="workDir"/> as the current folder (where a script's screenshots land).</summary>
    public static Result RunIn(string? workDir, string dataDir, IDictionary<string, string>? env, params string[] args)
    {
        // Tests never read or write the real home's settings.
        string[] config = args.Contains("--config-dir") ? [] : ["--config-dir", Path.Combine(dataDir, "config")];
        using var p = Start(workDir, env, ["--data-dir", dataDir, .. config, .. args]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not finish: " + string.Join(' ', args));
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs with exactly these flags (no --data-dir added).</summary>
    public static Result RunBare(IDictionary<string, string>? env, params string[] args)
    {
        using var p = Start(null, env, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not finish: " + string.Join(' ', args));
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the app and leaves it running; the caller reads its output and ends it.</summary>
    public static Process Start(string? workDir, IDictionary<string, string>? env, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workDir is not null) psi.WorkingDirectory = workDir;
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        return Process.Start(psi)!;
    }

    /// <summary>A play script from tests/scripts, copied beside the tests.</summary>
    public static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    public static string WriteScript(string dir, string text)
    {
        var path = Path.Combine(dir, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }
}
