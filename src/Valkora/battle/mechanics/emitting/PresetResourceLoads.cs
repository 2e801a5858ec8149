using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>The battle's preset load on the game's resource facade, so the facade itself knows no battle type.</summary>
public static class PresetResourceLoads
{
    extension(ResourceManager)
    {
        /// <summary>A bullet-pattern preset, or nothing; a broken preset is logged and loads as nothing.</summary>
        public static BattleCore.EmittingSystemPreset? LoadEmittingPreset(string path)
        {
            try
            {
                return EmittingPresetReader.Load(path);
            }
            catch (BattleContentException e)
            {
                Debug.LogError(e.Message);
                return null;
            }
        }
    }
}
