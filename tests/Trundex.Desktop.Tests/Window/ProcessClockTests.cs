/*
 * Compares ProcessClock.SinceStart with the age worked out from the start time the system reports
 * for this test process.
 */
using System.Diagnostics;
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class ProcessClockTests
{
    [Fact]
    public void The_time_since_the_process_started_agrees_with_the_process_table()
    {
        using var process = Process.GetCurrentProcess();
        // StartTime is local time, so it is converted before being taken from UtcNow.
        var fromTable = DateTime.UtcNow - process.StartTime.ToUniversalTime();

        // Taken straight after the table's value, as any pause between them counts towards the 50
        // ms.
        var measured = ProcessClock.SinceStart;

        // Both are counted in the kernel's hundredths of a second.
        Assert.True(Math.Abs((measured - fromTable).TotalMilliseconds) < 50, $"{measured.TotalMilliseconds:0} ms against the process table's {fromTable.TotalMilliseconds:0} ms");
        Assert.True(measured > TimeSpan.Zero);
    }
}
