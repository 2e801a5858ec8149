using System.Numerics;

namespace Valkora.Core;

/// <summary>Row of ai_config: how an enemy unit walks and turns.</summary>
public class BattleAITemplate
{
    public int id;
    public Vector3[]? walkPath;
    [NamesFile("PathData/", AllowNone = true)]
    public string? walkPathRes;
    public float[]? walkCD;
    public int walkType;
    public bool isLook;
    public float rotationSpeed;

    /// <summary>Set at run time by the path code; never read from the table.</summary>
    [NonSerialized]
    public object? walkVertexPath;
}
