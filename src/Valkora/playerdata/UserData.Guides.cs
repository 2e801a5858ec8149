namespace Valkora.PlayerData;

/// <summary>The tutorial flags of the core record.</summary>
public partial class UserData
{
    /// <summary>True once the player has tapped a special-move button; setting it saves the core record.</summary>
    public bool IsGuidBattleUltimate
    {
        get => corePrstData.isGuidBattleUltimate;
        set
        {
            corePrstData.isGuidBattleUltimate = value;
            SaveCoreData();
        }
    }
}
