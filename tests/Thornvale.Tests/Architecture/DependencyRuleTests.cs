using System.Reflection;
using System.Xml.Linq;
using Thornvale.TestSupport;

namespace Thornvale.Tests.Architecture;

/// <summary>Only the desktop backend and the executable may know Raylib: the engine and the game must run on any
/// host, headless ones included.</summary>
public sealed class DependencyRuleTests
{
    public static TheoryData<string> WindowFreeProjects => new() { "Thornvale.Engine", "Thornvale.Game" };

    [Theory]
    [MemberData(nameof(WindowFreeProjects))]
    public void Assembly_references_no_raylib(string project)
    {
        var assembly = Assembly.Load(project);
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
        Assert.DoesNotContain(projects, p => p is "Thornvale.Engine.Desktop" or "Thornvale");
    }
}
