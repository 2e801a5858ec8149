/*
 * Turns a typed line into a change of the player's records or of the battle switches.
 * ExecuteBackdoorCmd checks that the build has a console, splits the line at spaces and picks a
 * case by its lower-cased first word; the later words go through Number, which turns bad input
 * into 0 instead of failing. Commands that add one number to a record share WithNumber, and record
 * changes run inside StoredSettings.InOneWrite. God mode and extra attack live in
 * DevSwitches.Console, while the satellite and shield commands act directly on the fighter of the
 * running battle.
 */
using System.Globalization;
using System.Text;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Tamsel.UIFramework;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Parameters of the developer console: the interpreter its command line runs.</summary>
public sealed class BackdoorProperties : WindowProperties
{
    /// <summary>
    /// Has the shape of ExecuteBackdoorCmd; it may be null, so test it before calling.
    /// </summary>
    public Func<string, bool>? executeCmdFunc;
}

/// <summary>The developer console's command interpreter. A player's build refuses every command.</summary>
public sealed partial class GameController
{
    /// <summary>Pieces of equipment <c>giveequipcomps</c> makes of each component: level 1, then 5, 10, ... 225.</summary>
    public static readonly int[] GiveEquipLevels = [1, .. Enumerable.Range(1, 45).Select(i => i * 5)];

    /// <summary>The player's fighter takes no damage in battles started after it is set.</summary>
    public static bool isGodMode { get => DevSwitches.Console.isGodMode; set => DevSwitches.Console.isGodMode = value; }

    /// <summary>Added to the player's attack in battles started after it is set.</summary>
    public static int debugAtk { get => DevSwitches.Console.debugAtk; set => DevSwitches.Console.debugAtk = value; }

    /// <summary>
    /// Runs one console command ("itemdiamond 500", "itemmodule 8 5", ...) against the player's records and the
    /// battle's switches; true when the command was carried out. Record changes go in one write each.
    /// </summary>
    public bool ExecuteBackdoorCmd(string? cmd)
    {
        // HasBackdoor comes first so that nothing below runs without a console. It also makes the
        // switch commands stick: without a developer build, DevSwitches.Console is reset on each
        // access.
        if (!DevSwitches.HasBackdoor || string.IsNullOrEmpty(cmd)) return false;
        // Dropping empty entries lets repeated spaces through: "itemmodule  8 5" still gives three
        // pieces. A line of spaces alone gives none, so the length check must come before
        // pieces[0] is read.
        string[] pieces = cmd.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0) return false;
        // Only the name is lower-cased, and by invariant rules, so "ITEMDIAMOND" matches its case
        // under any system language.
        string name = pieces[0].ToLowerInvariant();
        Debug.Log("Developer command: " + cmd);
        UserData? records = userData;
        switch (name)
        {
            case "unlockallstage":
                if (records is null || DataManager.ins?.stageConfig is not { } stages) return false;
                StoredSettings.InOneWrite(() =>
                {
                    foreach (int stageId in stages.stageDic.Keys) records.SetStageRecord(new StageRecord { stageID = stageId, isFinished = true });
                });
                return true;
            case "itemstar":
                return WithNumber(pieces, records, static (r, n) => r.StarCount += n);
            case "itemdiamond":
                return WithNumber(pieces, records, static (r, n) => r.DiamondCount += n);
            case "itemenergy":
                return WithNumber(pieces, records, static (r, n) => r.EnergyCount += n);
            case "itemskillpoint":
                return WithNumber(pieces, records, static (r, n) => r.TalentSkillPoint += n);
            case "itemexp":
                return WithNumber(pieces, records, static (r, n) => r.IncreaseExp(n));
            case "itemmodule":
            {
                if (pieces.Length < 3 || records is null) return false;
                int type = Number(pieces[1]);
                // Both ends of the range are accepted; a type outside it is refused before
                // anything is written.
                if (type is < (int)ItemType.MainModule or > (int)ItemType.UVAModule) return false;
                int count = Number(pieces[2]);
                StoredSettings.InOneWrite(() => records.AddItemCount(type, count, AddOrCostType.none));
                return true;
            }
            case "giveequipcomps":
                if (records is not null)
                {
                    StoredSettings.InOneWrite(() =>
                    {
                        foreach (int compId in records.EquipComponentIds())
                        {
                            // GiveEquipLevels holds 46 levels (1, then 45 multiples of 5), so each
                            // component id yields 46 pieces, all within the one write.
                            foreach (int level in GiveEquipLevels) records.AcquireEquipEntity(records.GenerateEquipEntity(compId, level));
                        }
                    });
                }

                return false;
            case "giveequipcomp":
                if (pieces.Length >= 4 && records is not null)
                {
                    // "giveequipcomp 12 5 3" makes three level 5 pieces of component 12. A count
                    // that is negative or not a number makes none, as the loop never starts.
                    int compId = Number(pieces[1]), level = Number(pieces[2]), count = Number(pieces[3]);
                    StoredSettings.InOneWrite(() =>
                    {
                        for (int i = 0; i < count; i++) records.AcquireEquipEntity(records.GenerateEquipEntity(compId, level));
                    });
                }

                return false;
            case "addsatellite":
                // With no stage controller or no current player the null-conditional chain stops
                // and nothing is added.
                StageController.Existing?.battleData.currPlayer?.AddExtension(1, new SatelliteTemplate { bulletAtk = 300, bulletCount = 3, rotSpeed = 1, size = 1, bulletRes = "Bullet_satellite" });
                return false;
            case "addshield":
                StageController.Existing?.battleData.currPlayer?.AddExtension(2, null);
                return false;
            case "fps":
                if (pieces.Length < 2) return false;
                // "fps 1" shows the counter; 0, a negative number or a word hides it, since a word
                // reads as 0.
                FPSInfo.ShowFPS(Number(pieces[1]) > 0);
                return true;
            case "godmode":
                // Any second word other than "on" switches god mode off; "godmode" alone leaves it
                // as it was.
                if (pieces.Length >= 2) isGodMode = string.Equals(pieces[1], "on", StringComparison.OrdinalIgnoreCase);
                return false;
            case "atk":
                // Replaces the bonus rather than adding to it: "atk 50" followed by "atk 20"
                // leaves 20.
                if (pieces.Length >= 2) debugAtk = Number(pieces[1]);
                return false;
            case "forcegroup":
                if (pieces.Length < 2) return false;
                PseudoUniqueId.ForceSetGroup(Number(pieces[1]));
                return true;
            case "showinfo":
                ShowDeviceInfo();
                return false;
            default:
                return false;
        }
    }

    /// <summary>The device lines of <c>showinfo</c>.</summary>
    public static string DeviceInfo()
    {
        var sb = new StringBuilder();
        sb.Append("DeviceModel: ").Append(Environment.OSVersion.VersionString).Append('\n');
        sb.Append("GraphicsDevice: ").Append("Raylib").Append('\n');
        sb.Append("ScreenResolution: ").Append(Screen.Width.ToString(CultureInfo.InvariantCulture)).Append('*').Append(Screen.Height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("ScreenSafeArea: ").Append(Screen.SafeArea.ToString()).Append("\n\n");
        sb.Append("UserPseudoId: ").Append(PseudoUniqueId.Get()).Append('\n');
        sb.Append("UserGroup: ").Append(PseudoUniqueId.GetGroup().ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    // A piece that is not a whole number reads as 0.
    private static int Number(string piece) => int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>
    /// For "itemdiamond 500", n is 500 and the change adds it to DiamondCount. A minus sign is read
    /// too, so "-5" passes -5 on. Text, or a number too big for an int, becomes 0; the change still
    /// runs and the result is true.
    /// </summary>
    private static bool WithNumber(string[] pieces, UserData? records, Action<UserData, int> change)
    {
        if (pieces.Length < 2 || records is null) return false;
        int n = Number(pieces[1]);
        StoredSettings.InOneWrite(() => change(records, n));
        return true;
    }
}
