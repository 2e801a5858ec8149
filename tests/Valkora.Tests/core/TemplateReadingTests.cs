/*
 * Writes faulty template files into a temporary content root and checks how each is refused. The
 * constructor builds that root, copies in the atlas that bullet templates need and starts a
 * headless host on it. The test then loads one file twice, through TemplateLibrary and through
 * ResourceManager, because the two report the same mistake differently.
 */
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>A misspelt member of a game template, in either format, is an error that names the file and the member.</summary>
public sealed class TemplateReadingTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a folder of its own, so the cases can all write a file called
    /// typo without meeting.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "valkora-game-templates-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public TemplateReadingTests()
    {
        // The bullet format checks its sprite frames against the shipped atlas.
        Directory.CreateDirectory(Path.Combine(_root, "Atlases"));
        foreach (string ext in new[] { ".json", ".png" })
        {
            File.Copy(Path.Combine(ResourceStore.DefaultContentRoot, "Atlases", "bullets" + ext), Path.Combine(_root, "Atlases", "bullets" + ext));
        }

        _host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that cannot be deleted for an I/O reason is left behind, so that cleanup does
        // not fail a passing test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The last value is the place of the wrong member, with array positions counted from zero:
    /// components[0].fields.m_MoveSpeedd is in the first component. The surrounding members are
    /// there so that the wrong name is reached at its depth.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Unit/typo", """{"name": "u", "components": [{"type": "SkyObject", "fields": {"m_MoveSpeedd": 1.5}}]}""",
        "components[0].fields.m_MoveSpeedd")]
    [InlineData("Prefabs/Unit/typo", """{"name": "u", "components": [{"type": "SkyObject", "fields": {"m_EnterAction": {"playAnimaton": true}}}]}""",
        "components[0].fields.m_EnterAction.playAnimaton")]
    [InlineData("Prefabs/Unit/typo", """{"name": "u", "children": [{"name": "model", "scael": {"x": 2}}]}""", "children[0].scael")]
    [InlineData("Prefabs/Bullets/typo", """{"kind": "bullet", "colliderRadius": 0.1, "colliderRadious": 0.2}""", "colliderRadious")]
    [InlineData("Prefabs/Bullets/typo", """{"kind": "bullet", "colliderRadius": 0.1, "sprite": "round_red", "tentacles": {"arm": 3}}""", "tentacles.arm")]
    [InlineData("Prefabs/Effect/typo", """{"kind": "effect", "duraton": 0.5}""", "duraton")]
    public void A_misspelt_member_names_the_file_and_the_member(string path, string json, string member)
    {
        string file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);

        var error = Assert.Throws<TemplateException>(() => TemplateLibrary.Read(path));

        Assert.Equal(path + ".json", error.File);
        Assert.Contains(path + ".json", error.Message);
        Assert.Contains(member, error.Message);
        // Read throws, whereas LoadPrefab gives null for the same file and leaves an error in the
        // log that names the member.
        Assert.Null(Valkora.Core.ResourceManager.LoadPrefab(path));
        Assert.True(_host.Log.Contains(LogLevel.Error, member));
    }
}
