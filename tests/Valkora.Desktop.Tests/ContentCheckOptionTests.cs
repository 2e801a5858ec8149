/*
 * Runs the content check in-process through DesktopApp.Run and judges it by exit code and captured
 * console text. The failing case works on a temporary copy of the content root: CopyContent must
 * come first, then Edit rewrites single JSON values in it, so the shipped content stays untouched.
 */
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Desktop.Tests;

/// <summary>
/// --check-content through the executable's entry: the shipped content is clean, and a copy with faults of two kinds
/// names each of them with its file and place and exits 2. The collection runs alone, so the console may be taken.
/// </summary>
[Collection(EngineHostCollection.Name)]
public sealed class ContentCheckOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own unused folder name.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "content-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The clean test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_copy))
        {
            Directory.Delete(_copy, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_content_checks_clean_with_exit_code_0()
    {
        (int exit, string output) = Run("--check-content");

        // Passing the output as the message makes a failure list the problems found, not just a
        // wrong code.
        Assert.True(exit == 0, output);
        Assert.EndsWith("no problems" + Environment.NewLine, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_reference_and_a_bad_theme_value_are_both_named_with_file_and_place_and_exit_code_2()
    {
        CopyContent();
        Edit("Config/item_def.json", root => root["array"]![0]!["res"] = "Prefabs/Item/item_gone");
        Edit("UI/Theme.json", root => root["colours"]!["tab"] = "orange");

        (int exit, string output) = Run("--check-content", _copy);

        Assert.Equal(2, exit);
        // Dropping empty entries removes the one after the final newline, so lines[^1] below is
        // the summary line.
        string[] lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("Config/item_def.json array[0].res: no file \"Prefabs/Item/item_gone\"", lines);
        Assert.Contains(lines, l => l.StartsWith("UI/Theme.json: colours.tab: colour 'tab' must be", StringComparison.Ordinal));
        Assert.Equal($"Content of {_copy}: 2 problem(s)", lines[^1]);
    }

    private static (int Exit, string Output) Run(params string[] args)
    {
        TextWriter before = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            // Tuple elements are evaluated left to right, so the text is read only after Run has
            // finished writing it.
            return (DesktopApp.Run(args), output.ToString());
        }
        finally
        {
            Console.SetOut(before);
        }
    }

    private void CopyContent()
    {
        string root = ResourceStore.DefaultContentRoot;
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_copy, Path.GetRelativePath(root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private void Edit(string file, Action<JObject> change)
    {
        string path = Path.Combine(_copy, file);
        var root = JObject.Parse(File.ReadAllText(path));
        change(root);
        File.WriteAllText(path, root.ToString());
    }
}
