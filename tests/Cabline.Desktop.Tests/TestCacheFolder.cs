using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Cabline.Desktop.Tests;

/// <summary>
/// Keeps test runs (and the games they start, which inherit the variable) out of the user's cache
/// folder: the kit is cached in a folder of the temp folder, one per checkout, unless the runner
/// already chose one.
/// </summary>
internal static class TestCacheFolder
{
    private const string Variable = "CABLINE_CACHE_DIR";

    [ModuleInitializer]
    internal static void Choose()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable))) return;
        string checkout = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(CheckoutRoot())))[..12];
        Environment.SetEnvironmentVariable(Variable, Path.Combine(Path.GetTempPath(), "cabline-test-cache-" + checkout));
    }

    /// <summary>The folder holding the launcher script, so both test projects of a checkout share one cache.</summary>
    private static string CheckoutRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "cabline"))) dir = dir.Parent;
        return dir?.FullName ?? AppContext.BaseDirectory;
    }
}
