/*
 * Keeps the README's apt-get line in step with the packages that the CI script installs, reading
 * both from the repository root found above the test binaries.
 */
using System.Text.RegularExpressions;

namespace Grinder.Desktop.Tests;

public class ReadmeTests
{
    [Fact]
    public void Readme_NamesEveryPackageThatCiInstalls()
    {
        var root = RepositoryRoot();
        var ci = File.ReadAllText(Path.Combine(root, ".ci", "run"));
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // A script line need+=(git curl) yields "git" and "curl".
        var packages = Regex.Matches(ci, @"need\+=\(([^)]*)\)").SelectMany(m => m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();

        // Assert.All passes on an empty list, so a pattern that matches nothing must fail here.
        Assert.NotEmpty(packages);
        var line = Assert.Single(readme.Split("\n- "), l => l.Contains("apt-get install", StringComparison.Ordinal));
        // The delimiters demand a whole name: "git" is not found in "git-lfs".
        Assert.All(packages, p => Assert.Matches(@"(^|[\s`(])" + Regex.Escape(p) + @"([\s`)]|$)", line));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Grinder.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Grinder.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
