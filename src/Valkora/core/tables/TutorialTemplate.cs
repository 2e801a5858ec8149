/*
 * Holds the design-table data of tutorial steps as plain public fields with no logic of its own; a
 * step owns its speech bubbles through talkData, and reference-type fields stay null when nothing
 * fills them.
 */
using System.Numerics;

namespace Valkora.Core;

/// <summary>Row of tutorial_config: one tutorial step.</summary>
public class TutorialTemplate
{
    public int id;
    public int agentId;
    public int targetStyle;
    public bool showBG;
    /// <summary>
    /// Ties these ids to rows of this same table, so steps can refer to one another; the id lists
    /// below carry no such declaration.
    /// </summary>
    [RefersTo("tutorial_config")]
    public int[]? prevId;
    public int[]? prevNotId;
    public int[]? prevsaveId;
    public int[]? saveId;
    public int[]? skipId;
    public bool repeat;
    public int triggedLevel;
    public string? triggedView;
    public int triggedCommand;
    public int[]? triggedCommandParameter;
    public int forceCommand;
    public int[]? forceCommandParameter;
    public bool forceHome;
    public float delay;
    public int endCommand;
    public int[]? endCommandParameter;
    public int[]? battleCardOrder;
    public int targetShowStep;
    public int targetCloseStep;
    public int targetInputStep;
    public string? targetView;
    public int targetViewCommand;
    public int[]? targetCommandParameter;
    public int holeStyle;
    public string? holeObjPath;
    /// <summary>
    /// Null means no rectangle was given, which differs from one made of zeros; the type fixes no
    /// entry count.
    /// </summary>
    public float[]? holeRect;
    public string? highlightObjPath;
    public int flagShowStep;
    public int flagCloseStep;
    public string? flagObj;
    public float[]? flagPos;
    public string[]? flagStyle;
    public bool flagFollow;
    public string? flagInfoKey;
    public float[]? flagInfoPos;
    public Talk[]? talkData;
}

/// <summary>One speech bubble of a tutorial step.</summary>
public class Talk
{
    public int posStyle;
    /// <summary>
    /// A struct, so unlike flagPos it cannot be null: left unset, it is (0, 0).
    /// </summary>
    public Vector2 posOffset;
    public int bgColor;
    public string? titleKey;
    public int headStyle;
    public string? headRes;

    /// <summary>The loaded portrait; never read from the table.</summary>
    [NonSerialized]
    public object? headImg;
    public string[]? contentKey;
    public string? content;
}
