/*
 * Guards the layering of the projects from two sides: the references recorded in the compiled
 * assemblies, read by reflection, and the declarations in the project files, read as XML. The ban
 * on clocks and generators is checked through its setup, namely the analyzer's symbol list and the
 * setting that turns its warning into an error, and not by searching the code. Source files are
 * found through RepoFiles, so the tests need the repository around their output folder.
 */
using System.Reflection;
using System.Xml.Linq;
using Thornvale.TestSupport;

namespace Thornvale.Tests.Architecture;

/// <summary>Only the desktop backend and the executable may know Raylib: the engine and the game must run on any
/// host, headless ones included.</summary>
public sealed class DependencyRuleTests
{
    public static TheoryData<string> WindowFreeProjects => new() { "Thornvale.Engine", "Thornvale.Game", "Thornvale.Rules" };

    /// <summary>Projects whose code may not read the clock, make generators of its own or start threads.</summary>
    public static TheoryData<string> ClockFreeProjects => new() { "Thornvale.Game", "Thornvale.Rules" };

    [Theory]
    [MemberData(nameof(WindowFreeProjects))]
    public void Assembly_references_no_raylib(string project)
    {
        var assembly = Assembly.Load(project);
        // The compiler records only references the code really uses, so a declared but unused one
        // does not show here; the project file test below catches that.
        var names = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Thornvale.Engine.Desktop", names);
    }

    [Theory]
    [MemberData(nameof(WindowFreeProjects))]
    public void Project_file_references_no_raylib_nor_the_backend(string project)
    {
        var csproj = Path.Combine(RepoFiles.Root(), "src", project, project + ".csproj");
        var doc = XDocument.Load(csproj);
        var packages = doc.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "");
        var projects = doc.Descendants("ProjectReference").Select(e => Path.GetFileNameWithoutExtension((string?)e.Attribute("Include") ?? ""));
        Assert.DoesNotContain(packages, p => p.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        // Whole names are compared, because "Thornvale" also begins the names of permitted
        // projects such as Thornvale.Rules.
        Assert.DoesNotContain(projects, p => p is "Thornvale.Engine.Desktop" or "Thornvale");
    }

    [Fact]
    public void The_rules_reference_nothing_of_ours_and_no_library()
    {
        var names = Assembly.Load("Thornvale.Rules").GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.All(names, n => Assert.True(n.StartsWith("System", StringComparison.Ordinal) || n is "netstandard" or "mscorlib", n));

        var doc = XDocument.Load(Path.Combine(RepoFiles.Root(), "src", "Thornvale.Rules", "Thornvale.Rules.csproj"));
        Assert.Empty(doc.Descendants("ProjectReference"));
        var packages = doc.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "");
        // An empty list passes too: the analyzer is the one package permitted, not one required
        // here.
        Assert.All(packages, p => Assert.Equal("Microsoft.CodeAnalysis.BannedApiAnalyzers", p));
    }

    [Theory]
    [MemberData(nameof(ClockFreeProjects))]
    public void The_clock_unseeded_generators_and_threads_are_banned(string project)
    {
        var dir = Path.Combine(RepoFiles.Root(), "src", project);
        var doc = XDocument.Load(Path.Combine(dir, project + ".csproj"));
        Assert.Contains(doc.Descendants("AdditionalFiles"), e => (string?)e.Attribute("Include") == "BannedSymbols.txt");
        // RS0030 is the analyzer's report of a banned symbol; left as a warning, it would not stop
        // the build.
        Assert.Contains(doc.Descendants("WarningsAsErrors"), e => e.Value.Contains("RS0030", StringComparison.Ordinal));
        // Keeps the symbol id before the first ';', so "T:System.Random;some advice" becomes
        // "T:System.Random".
        var banned = File.ReadAllLines(Path.Combine(dir, "BannedSymbols.txt")).Select(l => l.Split(';')[0]).ToHashSet();
        string[] always = ["P:System.DateTime.Now", "P:System.DateTime.UtcNow", "T:System.Diagnostics.Stopwatch", "P:System.Random.Shared"];
        // A ban on the whole Random type also covers Random.Shared; the other symbols must be
        // listed exactly.
        foreach (var symbol in always)
            Assert.True(banned.Contains(symbol) || (symbol.StartsWith("P:System.Random", StringComparison.Ordinal) && banned.Contains("T:System.Random")), symbol);
        if (project == "Thornvale.Rules")
        {
            // Here the whole type must be banned, which rules out seeded generators too; for
            // Thornvale.Game, banning Random.Shared is enough.
            Assert.Contains("T:System.Random", banned);
            Assert.Contains("T:System.Threading.Thread", banned);
            Assert.Contains("T:System.Threading.Tasks.Task", banned);
        }
    }
}
