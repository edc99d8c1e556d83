/*
 * Cuts the JSON example out of the content builder's README and loads it as a real node template,
 * so the documentation cannot drift from what the engine accepts. The host is created first and
 * kept for the length of the test.
 */
using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.ContentBuilder;

/// <summary>The template the content builder's README shows, written with short component names, is one the shell loads.</summary>
public sealed class ReadmeTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string ReadmeTemplate()
    {
        // Climbs from the test's output folder to the one holding the solution file; reaching the
        // root without it leaves null, which the assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Moonshell.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "src", "Moonshell.ContentBuilder", "README.md"));
        // Takes the first json block only. The search expects a bare line feed after "json", so
        // the README must keep such line endings.
        var start = readme.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        return readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
    }

    [Fact]
    public void The_readme_template_with_short_names_instantiates_with_its_components()
    {
        var template = NodeTemplate.Parse(Encoding.UTF8.GetBytes(ReadmeTemplate()), "README.md");
        var window = template.Instantiate();

        Assert.IsType<RectTransform>(window.Transform);
        Assert.NotNull(window.GetComponent<Image>());
        Assert.Equal("你好", window.Transform.Find("label")!.Node.GetComponent<Text>()!.text);
        var ok = window.Transform.Find("ok")!.Node;
        // The button's reference must lead to the image instance on its own node, not to a copy.
        Assert.Same(ok.GetComponent<Image>(), ok.GetComponent<Button>()!.targetGraphic);
    }
}
