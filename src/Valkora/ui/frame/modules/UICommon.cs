namespace Valkora.UI.Frame;

/// <summary>Small records of the battle settlement screen.</summary>
public class UICommon
{
    /// <summary>One requirement bar of the battle summary.</summary>
    public struct BattleSettleItem
    {
        /// <summary>Display form.</summary>
        public int fmt;

        /// <summary>The fraction shown on the bar.</summary>
        public float pctValue;

        public int goalCount;

        public int completedCount;
    }

    /// <summary>One level step of the settlement's experience bar.</summary>
    public struct ExpSettleItem
    {
        public int level;

        /// <summary>Share of the whole bar animation.</summary>
        public float weight;

        public long expFrom;

        public long expTo;

        /// <summary>Experience the level needs.</summary>
        public long fullExp;
    }
}
