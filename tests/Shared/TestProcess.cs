using System.Diagnostics;
using System.Text;

namespace Tests.Shared;

/// <summary>Runs a built program of this repository and waits for it with a limit.</summary>
public static class TestProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result RunDotnet(string assemblyPath, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 60_000, IReadOnlyList<string>? launcher = null)
    {
        using var running = StartDotnet(assemblyPath, args, env, launcher);
        return running.WaitForExit(timeoutMs);
    }

    /// <param name="launcher">A program and its arguments that run dotnet in turn (for instance as another user).</param>
    public static Running StartDotnet(string assemblyPath, IEnumerable<string> args, IDictionary<string, string?>? env = null, IReadOnlyList<string>? launcher = null)
    {
        // A shell without job control starts its background commands with Ctrl+C ignored, and nohup ignores
        // the terminal's hang-up; a child inherits both. The program is started with the quit signals as a
        // terminal gives them (env execs it, so the process id is the program's), whoever started the tests.
        var command = new List<string>(launcher ?? Array.Empty<string>());
        if (OperatingSystem.IsLinux()) command.AddRange(new[] { "env", "--default-signal=HUP,INT,TERM" });
        command.Add("dotnet");
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(assemblyPath)!,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        info.ArgumentList.Add(assemblyPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        return new Running(Process.Start(info)!, Path.GetFileName(assemblyPath));
    }

    /// <summary>A program still running: its output so far, signals, and the wait for its end.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process _process;
        readonly string _name;
        readonly StringBuilder _stdout = new(), _stderr = new();
        /// <summary>
        /// Completed when a stream reports its end (a null line). The process can exit while its
        /// last lines are still on their way, so the exit alone does not mean the buffers are full.
        /// </summary>
        readonly TaskCompletionSource _stdoutEnded = new(), _stderrEnded = new();

        internal Running(Process process, string name)
        {
            _process = process;
            _name = name;
            process.OutputDataReceived += (_, e) => Append(_stdout, _stdoutEnded, e.Data);
            process.ErrorDataReceived += (_, e) => Append(_stderr, _stderrEnded, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        static void Append(StringBuilder text, TaskCompletionSource ended, string? line)
        {
            if (line is null)
            {
                ended.TrySetResult();
                return;
            }
            lock (text) text.Append(line).Append('\n');
        }

        public string stdout { get { lock (_stdout) return _stdout.ToString(); } }
        public string stderr { get { lock (_stderr) return _stderr.ToString(); } }

        /// <summary>Waits until the standard output holds <paramref name="fragment"/>; fails if the program ends first.</summary>
        public void WaitForOutput(string fragment, int timeoutMs = 60_000)
        {
            var clock = Stopwatch.StartNew();
            while (!stdout.Contains(fragment, StringComparison.Ordinal))
            {
                if (_process.HasExited || clock.ElapsedMilliseconds > timeoutMs)
                    throw new TimeoutException($"{_name} did not print '{fragment}'. stdout: {stdout} stderr: {stderr}");
                // Serves as the polling pause, and returns early when the program ends.
                _process.WaitForExit(20);
            }
        }

        /// <summary>Waits until the file at <paramref name="path"/> holds <paramref name="fragment"/>; fails if the program ends first.</summary>
        public void WaitForFile(string path, string fragment, int timeoutMs = 60_000)
        {
            var clock = Stopwatch.StartNew();
            while (!Holds(path, fragment))
            {
                if (_process.HasExited || clock.ElapsedMilliseconds > timeoutMs)
                    throw new TimeoutException($"{_name} did not write '{fragment}' to {path}. stdout: {stdout} stderr: {stderr}");
                _process.WaitForExit(20);
            }
        }

        static bool Holds(string path, string fragment)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd().Contains(fragment, StringComparison.Ordinal);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return false;
            }
        }

        public int id => _process.Id;

        /// <summary>Sends a POSIX signal by name ("TERM", "INT").</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {_process.Id}") { UseShellExecute = false })!;
            if (!kill.WaitForExit(10_000) || kill.ExitCode != 0) throw new InvalidOperationException($"kill -{name} failed.");
        }

        public Result WaitForExit(int timeoutMs = 60_000)
        {
            // The timed Process.WaitForExit does not wait for redirected output to drain, so both
            // stream ends are awaited before the buffers are read. The limit applies to each wait
            // separately: with 60,000 ms the two together can take up to 120 s.
            if (!_process.WaitForExit(timeoutMs) || !Task.WaitAll(new Task[] { _stdoutEnded.Task, _stderrEnded.Task }, timeoutMs))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{_name} did not finish within {timeoutMs} ms.");
            }
            return new Result(_process.ExitCode, stdout, stderr);
        }

        public void Dispose()
        {
            // A test that fails midway also leaves through here, so a program still running is
            // killed with its children instead of outliving the test.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
