using System.ComponentModel;
using System.Diagnostics;

namespace Busline.Desktop.Ui;

/// <summary>Asks fontconfig (fc-match) for the file of a font pattern; null when fc-match is missing, slow or says nothing.</summary>
internal static class FontConfig
{
    /// <summary>fc-match answers in milliseconds once its cache exists; building the cache on a new system can take longer.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    public static string? Match(string pattern) => Answer("fc-match", ["--format=%{file}", pattern], Limit);

    /// <summary>
    /// Runs the program (no shell: the arguments go to it as they are) and gives what it printed, trimmed, when it
    /// exits with 0 within the limit; else null, and a program still running then is ended, with its children.
    /// </summary>
    internal static string? Answer(string program, IReadOnlyList<string> args, TimeSpan limit)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Both pipes are read while waiting, so neither a full pipe nor a silent hang can hold the start-up.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended just now.
                }
                return null;
            }
            // A child that kept the output open would hold the read; it gets the same limit.
            if (!output.Wait(limit)) return null;
            string text = output.Result.Trim();
            return p.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
