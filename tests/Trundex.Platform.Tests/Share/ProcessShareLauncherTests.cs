using System.ComponentModel;
using System.Text;
using Trundex.Platform.Share;

namespace Trundex.Platform.Tests.Share;

public sealed class ProcessShareLauncherTests
{
    [Fact]
    public void The_input_reaches_the_program_unchanged_and_each_argument_arrives_whole()
    {
        var folder = Directory.CreateTempSubdirectory("trundex-launch-").FullName;
        try
        {
            var target = Path.Combine(folder, "out; rm -rf ~ $(id).txt");
            const string text = "héllo  \n  $(id) `x` 'q' \"r\"";

            new ProcessShareLauncher().Start("tee", [target], Encoding.UTF8.GetBytes(text));

            for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && !(File.Exists(target) && File.ReadAllText(target) == text);) Thread.Sleep(10);
            Assert.Equal(text, File.ReadAllText(target));
            Assert.Single(Directory.GetFiles(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_program_that_is_not_installed_fails_with_the_not_found_code()
    {
        var e = Assert.Throws<Win32Exception>(() => new ProcessShareLauncher().Start("trundex-no-such-program", []));
        Assert.Equal(2, e.NativeErrorCode);
    }
}
