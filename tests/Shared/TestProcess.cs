using System.Diagnostics;

namespace Tests.Shared;

/// <summary>Runs a built program of this repository and waits for it with a limit.</summary>
public static class TestProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result RunDotnet(string assemblyPath, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 60_000)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(assemblyPath)!,
        };
        info.ArgumentList.Add(assemblyPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(assemblyPath)} did not finish within {timeoutMs} ms.");
        }
        if (!Task.WaitAll(new Task[] { stdout, stderr }, timeoutMs))
            throw new TimeoutException($"The output of {Path.GetFileName(assemblyPath)} did not end within {timeoutMs} ms.");
#pragma warning disable RS0030 // both reads have ended (checked above), so Result returns at once
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
#pragma warning restore RS0030
    }
}
