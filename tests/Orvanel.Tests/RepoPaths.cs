/*
 * Locates folders for the tests: the checkout root, by climbing from the binaries until a folder
 * holds Orvanel.slnx, and the assets folder beside the binaries, which needs no climbing.
 */
namespace Orvanel.Tests;

public static class RepoPaths
{
    /// <summary>The checkout's root folder, found from the test binaries upwards.</summary>
    public static string Root
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Orvanel.slnx"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("Checkout root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");
}
