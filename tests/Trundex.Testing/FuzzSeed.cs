using System.Globalization;

namespace Trundex.Testing;

/// <summary>
/// The seed of a random test: the test's own fixed seed, so that every run makes the same moves,
/// or the one in TRUNDEX_FUZZ_SEED to try others or replay a printed one.
/// </summary>
public static class FuzzSeed
{
    public const string Variable = "TRUNDEX_FUZZ_SEED";

    public static int Get(int fixedSeed)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text)) return fixedSeed;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new InvalidOperationException($"{Variable} must be a whole number, not '{text}'.");
    }
}
