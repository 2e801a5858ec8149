/*
 * Draws lines through the bullets of emitters that link them, one chain per BulletKey. UpdateChain
 * cuts a key's bullet list into runs of points, breaking at missing or bounced bullets, and hands
 * each run to a ChainLine made on first need and kept per key and run index. The first run may
 * also get zigzag lines, built by FixPostions or FixPostions2 in the shared m_fixScratch. Point
 * lists are pooled in chainSegments and hold only the chain being drawn. ClearChain drops what is
 * kept for an emitter.
 */
using System.Numerics;
using BattleCore;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The bullet updater's chain drawing: lines through the bullets of linked ways and their zigzag twins.</summary>
public sealed partial class BulletUpdater
{
    /// <summary>
    /// Hands out the next pooled list, emptied. UpdateChain sets m_segmentCount back to 0 for each
    /// key, so a list taken here is valid only until the next chain starts.
    /// </summary>
    private List<Vector3> NewSegment()
    {
        if (m_segmentCount == chainSegments.Count) chainSegments.Add(new List<Vector3>(32));
        var s = chainSegments[m_segmentCount++];
        s.Clear();
        return s;
    }

    private void UpdateChain()
    {
        foreach (var (key, list) in m_bulletDicOrdered)
        {
            if (list.Count == 0) continue;
            var e = list[0]?.parentEmitter;
            if (e is null || !e.m_linkBullets) continue;
            // Emptied before the redraw because this pass may have fewer runs than the last; a
            // line with no run now would otherwise keep its old points.
            ClearChainForBullet(key);
            m_segmentCount = 0;
            var emit = e.emitTransform;
            var current = NewSegment();
            if (emit is not null) current.Add(emit.Position);
            bool gap = false;
            // Runs from the list's end to its start, after the emitter's point. With five bullets
            // and number 2 bounced, run 0 is emitter, 4, 3 and run 1 is 1, 0.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var b = list[i];
                if (b is null || IsBouncedRefract(b))
                {
                    gap = true;
                    continue;
                }
                // The new run opens only when a bullet follows the gap, so several missing bullets
                // in a row make one break and a gap at the end makes no empty run.
                if (gap)
                {
                    current = NewSegment();
                    gap = false;
                }
                current.Add(b.Transform.Position);
            }
            var chain = e.m_chainParam;
            for (int s = 0; s < m_segmentCount; s++)
            {
                var points = chainSegments[s];
                // One point makes no line, as when only the emitter's point stands before a gap.
                if (points.Count <= 1) continue;
                if (s == 0)
                {
                    var last = points[^1];
                    var before = points[^2];
                    var dir = last - before;
                    // Lengthens run 0 past its final point by m_capOver. Two points in the same
                    // place give no direction, and normalizing a zero vector would put NaN in the
                    // line.
                    if (dir.LengthSquared() > 1e-12f) points.Add(last + Vector3.Normalize(dir) * chain.m_capOver);
                }
                var r = GetChainLineRenderer(e, key, s);
                r.SetPositions(points);
                if (!Temp_Emitting_StarLevel.style2)
                {
                    r.GameObject.SetActive(chain.m_showCenter);
                    // Broken-off runs get no zigzag: GetChainLineRenderer_3 returns null for any
                    // index but 0.
                    SetLR(false, e, key, s, lineRendererDic_2, points);
                    if (chain.m_show2Line) SetLR(true, e, key, s, lineRendererDic_3, points);
                }
                else if (s == 0 && GetChainLineRenderer_2(e, key, 0) is { } zig)
                {
                    FixPostions(points, m_fixScratch);
                    zig.SetPositions(m_fixScratch);
                }
            }
        }
    }

    /// <summary>A bullet that has bounced leaves its chain (the bouncing kind reports it).</summary>
    private static bool IsBouncedRefract(BattleBulletBase b) => b is IRefractCount { refractCount: >= 1 };

    private void ClearChainForBullet(BulletKey key)
    {
        if (!lineRendererDic.TryGetValue(key, out var list)) return;
        foreach (var r in list) r.positionCount = 0;
    }

    private GameObject chainNullLineRenderer
    {
        get
        {
            // Built on first use, and again if the object has been destroyed since.
            if (!IsAlive(m_chainNullLineRenderer))
            {
                m_chainNullLineRenderer = new GameObject("NullLineRenderer");
                m_chainNullLineRenderer.Transform.SetParent(Transform, false);
                m_chainNullLineRenderer.AddComponent<ChainLine>().widthMultiplier = 0.05f;
            }
            return m_chainNullLineRenderer;
        }
    }

    private ChainLine MakeLine(GameObject? template)
    {
        var go = Instantiate(template ?? chainNullLineRenderer, Transform);
        go.Transform.Position = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.SetActive(true);
        return go.GetComponent<ChainLine>() ?? go.AddComponent<ChainLine>();
    }

    private ChainLine GetChainLineRenderer(Emitter e, BulletKey key, int segmentIndex)
    {
        if (!lineRendererDic.TryGetValue(key, out var list))
        {
            list = new List<ChainLine>(4);
            lineRendererDic.Add(key, list);
        }
        // List index equals run index, so missing lines are added in order up to the one asked
        // for. Run 0 copies m_linePrefab, later ones m_breakedLinePrefab; MakeLine falls back to
        // the plain template when either is null.
        while (list.Count <= segmentIndex)
            list.Add(MakeLine(list.Count == 0 ? e.m_chainParam.m_linePrefab : e.m_chainParam.m_breakedLinePrefab));
        return list[segmentIndex];
    }

    private ChainLine? GetChainLineRenderer_3(Emitter e, BulletKey key, int segmentIndex, Dictionary<BulletKey, List<ChainLine>> lrDic)
    {
        if (segmentIndex != 0 || e.m_chainParam.m_linePrefab_2 is null) return null;
        if (!lrDic.TryGetValue(key, out var list))
        {
            list = new List<ChainLine>(1);
            lrDic.Add(key, list);
        }
        if (list.Count == 0) list.Add(MakeLine(e.m_chainParam.m_linePrefab_2));
        return list[0];
    }

    private ChainLine? GetChainLineRenderer_2(Emitter e, BulletKey key, int segmentIndex) => GetChainLineRenderer_3(e, key, segmentIndex, lineRendererDic_2);

    private void SetLR(bool roation, Emitter e, BulletKey key, int segmentIndex, Dictionary<BulletKey, List<ChainLine>> lrDic, List<Vector3> points)
    {
        var r = GetChainLineRenderer_3(e, key, segmentIndex, lrDic);
        if (r is null) return;
        // The scratch list is refilled for each zigzag line, so the points go to the line before
        // the next call overwrites them.
        FixPostions2(points, roation, m_fixScratch);
        r.SetPositions(m_fixScratch);
    }

    /// <summary>Zigzag points along a chain: one per unit of the last point's z, odd ones pushed 0.2 sideways.</summary>
    public static void FixPostions2(List<Vector3> positions, bool roation, List<Vector3> output)
    {
        output.Clear();
        int n = positions.Count;
        if (n == 0) return;
        int m = (int)positions[n - 1].Z;
        // The z is cut to a whole number: 5.7 gives five points, and below 1 the output stays
        // empty.
        if (m < 1) return;
        var first = positions[0];
        for (int i = 0; i < m; i++)
        {
            // Spreads the m steps over the n points to pick each x. With n = 3 and m = 5 the
            // indices are 0, 0, 1, 1, 2.
            int k = (int)((float)i / m * n);
            float x = positions[Math.Min(k, n - 1)].X;
            // Even steps stay on the chain; odd ones alternate sides: steps 1 and 5 go to plus, 3
            // and 7 to minus. With roation true the signs swap, giving the mirrored twin.
            if ((i & 1) == 1) x += ((i & 2) == 0) != roation ? width : -width;
            output.Add(new Vector3(x, first.Y, first.Z + i * hitht));
        }
    }

    /// <summary>Doubles the points: after each point, one 0.2 to its side and halfway to the next in z.</summary>
    public static void FixPostions(List<Vector3> positions, List<Vector3> output)
    {
        output.Clear();
        for (int k = 0; k < positions.Count; k++)
        {
            var p = positions[k];
            // The last point has no next and stands in for it, so its side point keeps the same z.
            // Points at z 0 and 2 give z 0, 1, 2, 2.
            var next = k + 1 < positions.Count ? positions[k + 1] : p;
            output.Add(p);
            output.Add(new Vector3(p.X + (k % 2 == 0 ? width : -width), p.Y, (p.Z + next.Z) * 0.5f));
        }
    }

    /// <summary>
    /// Drops every way's sequence, lines and line alignment of an emitter: its emitter stopped or its system swapped
    /// presets, and a stopped emitter's keys would otherwise stay for ever.
    /// </summary>
    public void ClearChain(int emitterId)
    {
        // Keys are gathered first so that the dictionary is not changed while it is being walked.
        m_keyScratch.Clear();
        foreach (var key in m_bulletDicOrdered.Keys)
            if (key.emitterId == emitterId) m_keyScratch.Add(key);
        foreach (var key in m_keyScratch)
        {
            if (m_bulletDicOrdered.Remove(key, out var list))
                foreach (var b in list)
                    if (b is not null) m_chainKeyOf.Remove(b);
            RemoveLineRender(lineRendererDic, key);
            RemoveLineRender(lineRendererDic_2, key);
            RemoveLineRender(lineRendererDic_3, key);
        }
        m_keyScratch.Clear();
        // Scanned separately, since a key here need not have a bullet list in m_bulletDicOrdered.
        foreach (var key in m_allInLineDic.Keys)
            if (key.emitterId == emitterId) m_keyScratch.Add(key);
        foreach (var key in m_keyScratch) m_allInLineDic.Remove(key);
        m_keyScratch.Clear();
    }

    private static void RemoveLineRender(Dictionary<BulletKey, List<ChainLine>> lrDic, BulletKey clearKey)
    {
        // A key without lines is passed over, so ClearChain can call this on each dictionary
        // unchecked.
        if (!lrDic.Remove(clearKey, out var list)) return;
        foreach (var r in list)
        {
            r.positionCount = 0;
            Destroy(r.GameObject);
        }
        list.Clear();
    }
}
