using Newtonsoft.Json;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>Reads and caches bullet-pattern presets ("DanmakuData/" + name).</summary>
public static class EmittingPresetReader
{
    private static readonly EngineLocal<Dictionary<string, BattleCore.EmittingSystemPreset>> s_cache = new(static () => new(StringComparer.Ordinal), resetsWithEngine: false);

    static EmittingPresetReader() => EngineStatics.RegisterReset(static () => s_cache.Value.Clear());

    /// <summary>
    /// A preset from its text; errors name the file and the field. Strict inside
    /// <see cref="ContentReading.Strictly"/>: a field the preset does not have is an error there, where
    /// a release reading passes it over.
    /// </summary>
    public static BattleCore.EmittingSystemPreset Read(string path, string text)
    {
        string file = path + ".json";
        var preset = new BattleCore.EmittingSystemPreset();
        try
        {
            Json.FromJsonOverwrite(text, preset, ContentReading.IsStrict);
        }
        catch (BattleContentException e)
        {
            throw new BattleContentException($"{file}: {e.Message}", e);
        }
        catch (JsonSerializationException e) when (!string.IsNullOrEmpty(e.Path))
        {
            throw new BattleContentException($"{file}: field '{e.Path}': {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new BattleContentException($"{file}: {e.Message}", e);
        }
        preset.name = path[(path.LastIndexOf('/') + 1)..];
        preset.m_emitterQueues ??= new();
        for (int i = 0; i < preset.m_emitterQueues.Count; i++)
        {
            if (preset.m_emitterQueues[i] is null) throw new BattleContentException($"{file}: field 'm_emitterQueues[{i}]': empty entry");
        }
        preset.FillMissingBlocks();
        ContentReading.Log?.Add(file, preset);
        return preset;
    }

    /// <summary>The preset at the path, cached; null when missing. A broken one throws <see cref="BattleContentException"/>.</summary>
    public static BattleCore.EmittingSystemPreset? Load(string path)
    {
        if (s_cache.Value.TryGetValue(path, out var cached)) return cached;
        var text = Resources.LoadText(path);
        if (text is null) return null;
        var preset = Read(path, text);
        s_cache.Value[path] = preset;
        return preset;
    }
}
