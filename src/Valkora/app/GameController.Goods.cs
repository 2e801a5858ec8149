using Tamsel.UIFramework;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Parameters of the reward window: the lines to show, the kind of reward and the stage won.</summary>
public sealed class GetRewardProperties : TablesWindowProperties
{
    public List<ItemDropBundle> bundles = new();
    public int rewardType;
    public int curWinStageId;

    /// <summary>The reward chests among the bundles, drawn when they were granted; the window shows them as it closes.</summary>
    public List<DrawnChest> chests = new();
}

/// <summary>Every grant outside battle: goods by type into the player's records, and the reward window.</summary>
public sealed partial class GameController
{
    public const int FirstClearReward = 2;
    public const int FirstBossClearReward = 4;

    /// <summary>
    /// Grants every entry by its goods type, as one write of every record they change (inside a larger one, such as
    /// a purchase or a claim, as part of it), and shows what was granted; the lines shown are returned. Reward chests
    /// are drawn here, their pieces owned before the window shows them.
    /// </summary>
    public List<ItemDropBundle> GetShopGift(Goods[] goodsList, bool isDiamondDouble, int rewardType, int curWinStageId)
    {
        ArgumentNullException.ThrowIfNull(goodsList);
        var bundles = new List<ItemDropBundle>();
        UserData? records = userData;
        if (records is null) return bundles;
        var chests = new List<DrawnChest>();
        StoredSettings.InOneWrite(() =>
        {
            foreach (Goods goods in goodsList)
            {
                Grant(records, goods, isDiamondDouble, rewardType, bundles, chests);
            }
        });

        ShowRewardWindow(bundles, rewardType, curWinStageId, chests);
        return bundles;
    }

    /// <summary>
    /// A claim and its goods as one write: the claim is marked (by the caller's action) only together with the
    /// goods, so a crash or a full disk leaves both or neither.
    /// </summary>
    public List<ItemDropBundle> GrantClaim(Action markClaimed, Goods[] goodsList)
    {
        ArgumentNullException.ThrowIfNull(markClaimed);
        List<ItemDropBundle> shown = [];
        StoredSettings.InOneWrite(() =>
        {
            markClaimed();
            shown = GetShopGift(goodsList, false, 0, 0);
        });
        return shown;
    }

    // Each chest of a bundle is drawn now, in the grant's write.
    private static void AddChests(UserData records, int displayId, int num, int rewardType, List<ItemDropBundle> bundles, List<DrawnChest> chests)
    {
        bundles.Add(new ItemDropBundle(displayId, num, 0, 0, rewardType));
        for (int i = 0; i < num; i++)
        {
            if (ChestDraw.DrawReward(DataManager.Instance, records, displayId) is { } chest) chests.Add(chest);
        }
    }

    private static void Grant(UserData records, Goods goods, bool isDiamondDouble, int rewardType, List<ItemDropBundle> bundles, List<DrawnChest> chests)
    {
        int num = goods.num;
        switch (goods.type)
        {
            case 1:
                int amount = isDiamondDouble ? num * 2 : num;
                records.AddItemCount((int)ItemType.Diamond, amount, AddOrCostType.ShopBuy);
                bundles.Add(new ItemDropBundle(ItemId(ItemType.Diamond), amount, 0, 0, rewardType));
                break;
            case 2:
                AddChests(records, 10000, num, rewardType, bundles, chests);
                break;
            case 3:
                int[] parts = SplitModules(num);
                for (int k = 0; k < parts.Length; k++)
                {
                    records.AddItemCount((int)ItemType.MainModule + k, parts[k], AddOrCostType.ShopBuy);
                    bundles.Add(new ItemDropBundle(9 + k, parts[k], 0, 0, rewardType));
                }

                break;
            case 4:
                records.AddItemCount((int)ItemType.Star, num, AddOrCostType.ShopBuy);
                bundles.Add(new ItemDropBundle(ItemId(ItemType.Star), num, 0, 0, rewardType));
                break;
            case 5:
                AddChests(records, 30000, num, rewardType, bundles, chests);
                break;
            case 6:
                AddChests(records, 40000, num, rewardType, bundles, chests);
                break;
            case 7:
                // The paid track is granted here, never by the reward cell that shows it.
                records.IsBattlePassVip = true;
                bundles.Add(new ItemDropBundle(20000, 1, 0, 0, rewardType));
                break;
            case 10:
                records.AddPlayerPlane(num);
                instance?.ShowRewardPlaneView(num);
                break;
            case 11:
                records.corePrstData.userFighterSkinData.ChangeFighterSkinStage(num, true);
                instance?.ShowRewardPlaneSkinView(num);
                break;
            case 13:
                AddChests(records, 80000, num, rewardType, bundles, chests);
                break;
            case >= 41 and <= 44:
                GrantChosenEquipment(records, goods.type, rewardType, bundles);
                break;
            case >= 21 and <= 25:
                records.AddItemCount(goods.type - 13, num, AddOrCostType.ShopBuy);
                bundles.Add(new ItemDropBundle(goods.type - 12, num, 0, 0, rewardType));
                break;
            case (>= 100 and <= 102) or (>= 110 and <= 112) or (>= 120 and <= 122) or (>= 130 and <= 132) or (>= 140 and <= 142):
                records.equipPrstData.ownedComps.Add(records.GenerateEquipEntity(goods.type, num));
                records.SaveEquipData();
                bundles.Add(new ItemDropBundle(8, 1, goods.type, num, rewardType));
                break;
            default:
                Debug.Log("No grant for goods type " + goods.type);
                break;
        }
    }

    // The equipment picked on the choose-goods screen: the first-purchase pack keeps its own index.
    private static void GrantChosenEquipment(UserData records, int packType, int rewardType, List<ItemDropBundle> bundles)
    {
        if (DataManager.Instance.inAppPurchaseConfig is not { } catalogue) return;
        int index = packType == 41 ? catalogue.FirstChooseGoodsIndex : catalogue.GetSelectedPackIndex(packType);
        if (ChosenOrFirst(catalogue, packType, index) is not { } pick) return;
        records.AcquireEquipEntity(records.GenerateEquipEntity(pick.type, pick.num));
        bundles.Add(new ItemDropBundle(8, 1, pick.type, pick.num, rewardType));
    }

    /// <summary>
    /// The goods at the chosen index of the selection pack of that type. A pack paid for with no usable choice on
    /// record (the choices are dropped when the shop closes) gives the pack's first goods, the choice screens'
    /// default, so nothing paid for is lost; a type without a selection pack gives nothing.
    /// </summary>
    public static Goods? ChosenOrFirst(InAppPurchaseConfig catalogue, int packType, int index)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (catalogue.GetSelectionPackOfType(packType)?.goods is not { Length: > 0 } choices)
        {
            Debug.LogWarning("No selection pack of goods type " + packType);
            return null;
        }

        if (index >= 0 && index < choices.Length) return choices[index];
        Debug.LogWarning("No choice recorded for the selection of goods type " + packType + "; its first goods is granted");
        return choices[0];
    }

    /// <summary>
    /// Splits a module count at random over the five module items. Each of the first four parts is drawn from 1 up
    /// to what keeps room for the rest; a count too small for that gives parts of at most 1 and never below 0.
    /// </summary>
    public static int[] SplitModules(int num)
    {
        var parts = new int[5];
        int s = 0;
        for (int k = 0; k < 4; k++)
        {
            int upper = num - 4 - s;
            int part = upper > 1 ? GameRandom.Range(1, upper) : Math.Clamp(num - s, 0, 1);
            parts[k] = part;
            s += part;
        }

        parts[4] = num - s;
        return parts;
    }

    private static int ItemId(ItemType type) => DataManager.Instance.baseConfig?.GetItemDef(type).id ?? (int)type;

    /// <summary>
    /// The reward window, unless there is nothing to show or it is already open. Chests drawn at the grant are shown
    /// as the window closes; with the window already open they are shown at once, so none goes unseen.
    /// </summary>
    public static void ShowRewardWindow(List<ItemDropBundle> bundles, int rewardType, int curWinStageId, List<DrawnChest>? chests = null)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        if (bundles.Count == 0) return;
        if (AppMain.UI?.CurrentWindows()?.ScreenId == ViewConst.VIEW_GETREWARD)
        {
            if (chests is { Count: > 0 }) instance?.OpenDrawnChests(chests);
            return;
        }

        AppMain.OpenWindow(ViewConst.VIEW_GETREWARD, new GetRewardProperties
        {
            bundles = bundles, rewardType = rewardType, curWinStageId = curWinStageId, chests = chests ?? [],
        });
    }

    /// <summary>The first clear of a stage: its passed reward.</summary>
    public void BattleFirstPassReward(int curWinStageId)
    {
        StageConfig? stages = stageConfig;
        if (stages is null) return;
        Debug.Log("PVPManager.GetInstance().CurFightType===" + PVPManager.GetInstance().CurFightType);
        bool boss = PVPManager.GetInstance().CurFightType == FightType.Boss;
        StageData.Template? row = boss
            ? stages.stageBossDic.GetValueOrDefault(curWinStageId)
            : stages.stageDic.GetValueOrDefault(curWinStageId);
        if (row?.passedReward is null) return;
        var goods = row.passedReward.Select(g => new Goods(g.type, g.num)).ToArray();
        GetShopGift(goods, false, boss ? FirstBossClearReward : FirstClearReward, curWinStageId);
    }

    /// <summary>Redeems a gift code at the server; the granted goods show in the reward window.</summary>
    public void OnDrawSpreeCode(string? code, Action? callBack)
    {
        if (string.IsNullOrEmpty(code))
        {
            Debug.Log("礼包码数据不能为空");
            return;
        }

        Valkora.Net.NetworkManager.Instance.NetSendMessage(Valkora.Net.PROTOCOL.User_GetGiftsByCode,
            new Dictionary<string, object?> { ["giftCode"] = code }, text =>
            {
                callBack?.Invoke();
                GetShopGift(ParseGiftGoods(text), false, 0, 0);
            });
    }

    /// <summary>
    /// The goods of a gift answer: an object of goods type to number (both decimal text), sent as one JSON text,
    /// either as the whole answer data (a quoted string) or as its member "gifts" beside the server clock.
    /// </summary>
    public static Goods[] ParseGiftGoods(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? inner = Json.TryParse(text) switch
        {
            Newtonsoft.Json.Linq.JObject data => data.Value<string>("gifts"),
            Newtonsoft.Json.Linq.JValue { Type: Newtonsoft.Json.Linq.JTokenType.String } quoted => (string?)quoted.Value,
            _ => null,
        };
        if (inner is null || Json.TryParse(inner) is not Newtonsoft.Json.Linq.JObject members) return [];
        var goods = new List<Goods>();
        foreach (Newtonsoft.Json.Linq.JProperty member in members.Properties())
        {
            if (int.TryParse(member.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int type)
                && int.TryParse(member.Value.ToString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int num))
            {
                goods.Add(new Goods(type, num));
            }
        }

        return goods.ToArray();
    }
}
