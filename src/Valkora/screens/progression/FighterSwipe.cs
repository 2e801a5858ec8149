namespace Valkora.Screens.Progression;

/// <summary>What one held frame of a swipe does to the hangar's row of fighter pages.</summary>
public readonly record struct SwipeStep(bool Moved, float RowX, float Progress, bool InPage, bool MovingRight, int Neighbour, bool CrossedHalf);

/// <summary>
/// The hangar's swipe over its row of fighter pages: page i rests at x = W (0.5 - i); the row follows the pointer at
/// one and a half times its travel, never past page 1 or the last page; a release settles on the neighbour only
/// when more than half a page was travelled, so at most half a page returns.
/// </summary>
public sealed class FighterSwipe
{
    /// <summary>Width of one page in canvas units (W).</summary>
    public float screenWeight;

    /// <summary>Number of pages.</summary>
    public int maxIndex;

    /// <summary>The page on display, 1-based.</summary>
    public int index = 1;

    /// <summary>The page the current swipe would settle on; 0 = none.</summary>
    public int lastRefreshIndex;

    public float beginTouchPosX;
    public float beginRowX;
    public float oldPersent;

    /// <summary>The current press is no swipe (it began on an arrow, on the skin list or outside the pages).</summary>
    public bool isTouchBtn;

    public float RestX(int page) => screenWeight * (0.5f - page);

    public void Press(float pointerX, float rowX, bool notASwipe)
    {
        beginTouchPosX = pointerX + screenWeight / 2f;
        beginRowX = rowX;
        isTouchBtn = notASwipe;
    }

    /// <summary>A frame with the press held at pointer x (in the row's parent space).</summary>
    public SwipeStep Hold(float pointerX)
    {
        if (isTouchBtn) return default;
        float b = pointerX + screenWeight / 2f;
        float travel = 1.5f * (b - beginTouchPosX);
        float c = beginRowX + travel;
        if (c < RestX(maxIndex) || c > -screenWeight / 2f) return default;
        float p = MathF.Abs(travel) / screenWeight;
        if (p <= 0f || p > 1f) return new SwipeStep(true, c, p, false, false, 0, false);
        bool right = b > beginTouchPosX;
        int n = right ? index - 1 : index + 1;
        if (p > 0.5f && n >= 1 && n <= maxIndex) lastRefreshIndex = n;
        if (p <= 0.5f) lastRefreshIndex = index;
        bool crossed = (0.5f - p) * (0.5f - oldPersent) < 0f;
        oldPersent = p;
        return new SwipeStep(true, c, p, true, right, n, crossed);
    }

    /// <summary>The release: the page to settle on, or 0 when the press was no swipe or never moved.</summary>
    public int Release()
    {
        int settle = 0;
        if (!isTouchBtn && lastRefreshIndex != 0)
        {
            index = lastRefreshIndex;
            settle = index;
            lastRefreshIndex = 0;
        }

        isTouchBtn = false;
        return settle;
    }

    /// <summary>Seconds a move from x to the rest of the page on display takes at one page per transition time.</summary>
    public float SettleTime(float rowX, float time) => MathF.Abs(RestX(index) - rowX) / screenWeight * time;
}
