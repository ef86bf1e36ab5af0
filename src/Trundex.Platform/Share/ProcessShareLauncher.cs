using System.Diagnostics;

namespace Trundex.Platform.Share;

/// <summary>Starts the program directly; input, when given, is written to it and its input closed. The program is not waited for.</summary>
public sealed class ProcessShareLauncher : IShareLauncher
{
    public void Start(string fileName, IReadOnlyList<string> arguments, byte[]? input = null)
    {
        var start = new ProcessStartInfo(fileName) { UseShellExecute = false, RedirectStandardInput = input is not null };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{fileName} did not start.");
        if (input is null) return;
        try
        {
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
        }
        catch (IOException e)
        {
            throw new IOException($"{fileName} did not take its input ({e.Message}).", e);
        }
    }
}
