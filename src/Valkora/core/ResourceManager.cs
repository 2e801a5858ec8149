using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Loads the assets shipped with the game by resource path ("/" separated, no extension).</summary>
public static class ResourceManager
{
    /// <summary>The text of a text asset; empty text when it is missing or empty.</summary>
    public static string LoadText(string path) => Resources.LoadText(path) ?? string.Empty;

    /// <summary>The raw bytes of a text asset (the file <see cref="LoadText"/> reads); an empty array when it is missing.</summary>
    public static byte[] LoadTextData(string path) => Resources.LoadTextBytes(path) ?? [];

    /// <summary>An object template, or nothing.</summary>
    public static GameObject? LoadPrefab(string path) => Resources.Load<GameObject>(path);

    /// <summary>A bullet-pattern preset, or nothing; a broken preset is logged and loads as nothing.</summary>
    public static BattleCore.EmittingSystemPreset? LoadEmittingPreset(string path)
    {
        try
        {
            return Valkora.Battle.Mechanics.EmittingPresetReader.Load(path);
        }
        catch (Valkora.Battle.Mechanics.BattleContentException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }
}
