/*
 * Reads the CI script and the solution file as text and compares them with the project files on
 * disk, so a project left out of the solution fails here.
 */
using System.Text.RegularExpressions;

namespace Orvanel.Tests.Repo;

public sealed class CiScriptTests
{
    [Fact]
    public void CI_builds_the_whole_solution_and_the_solution_holds_every_project()
    {
        var script = File.ReadAllLines(Path.Combine(RepoPaths.Root, ".ci", "run"));
        // Anchored at the line start, so a commented-out command does not count.
        Assert.Contains(script, l => Regex.IsMatch(l, @"^\s*dotnet build Orvanel\.slnx(\s|$)"));

        var solution = File.ReadAllText(Path.Combine(RepoPaths.Root, "Orvanel.slnx"));
        var listed = Regex.Matches(solution, @"Path=""([^""]+\.csproj)""").Select(m => m.Groups[1].Value.Replace('\\', '/')).ToHashSet();
        // Build output folders are skipped at any depth.
        var onDisk = Directory.EnumerateFiles(RepoPaths.Root, "*.csproj", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(RepoPaths.Root, p).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part is "bin" or "obj"));
        Assert.All(onDisk, p => Assert.Contains(p, listed));
    }
}
