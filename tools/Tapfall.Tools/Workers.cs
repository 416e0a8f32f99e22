using System.Diagnostics;
using System.Text;

namespace Tapfall.Tools;

/// <summary>
/// Runs this program again in several processes (the engine keeps one current world per process) and
/// hands every line they print to a callback; what they print on standard error is passed through.
/// </summary>
public static class Workers
{
    /// <returns>False when a worker ended with a non-zero exit code.</returns>
    public static bool Run(int jobs, Func<int, IEnumerable<string>> argsFor, Action<int, string> line)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is unknown");
        var prefix = new List<string>();
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            prefix.Add(typeof(Workers).Assembly.Location);
        var gate = new object();
        var processes = new List<Process>();
        for (var w = 0; w < jobs; w++)
        {
            var info = new ProcessStartInfo(self)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            foreach (var a in prefix.Concat(argsFor(w))) info.ArgumentList.Add(a);
            var p = new Process { StartInfo = info };
            var worker = w;
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (gate) line(worker, e.Data);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (gate) Console.Error.WriteLine($"worker {worker}: {e.Data}");
            };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes.Add(p);
        }
        var ok = true;
        foreach (var p in processes)
        {
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"a worker ended with exit code {p.ExitCode}");
                ok = false;
            }
            p.Dispose();
        }
        return ok;
    }
}
