using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Shared small algorithms: path splines, weighted picks, shake strengths, child objects, the data folder.</summary>
public static class GameUtil
{
    /// <summary>
    /// Uniform Catmull-Rom spline through p[1] .. p[n-2] (p[0] and p[n-1] are outer control points); t 0 is p[1],
    /// t 1 is p[n-2]. Needs at least 4 points.
    /// </summary>
    public static Vector3 Interp3D(Vector3[] pts, float t)
    {
        t = Math.Clamp(t, 0f, 2f);
        int sections = pts.Length - 3;
        float scaled = t * sections;
        int k = Math.Min((int)MathF.Floor(scaled), pts.Length - 4);
        float u = scaled - k;
        Vector3 a = pts[k];
        Vector3 b = pts[k + 1];
        Vector3 c = pts[k + 2];
        Vector3 d = pts[k + 3];
        return 0.5f * (((-a + (3f * b) - (3f * c) + d) * (u * u * u))
            + (((2f * a) - (5f * b) + (4f * c) - d) * (u * u))
            + ((-a + c) * u)
            + (2f * b));
    }

    /// <summary>The points smoothed into n × smooth spline samples (a copy when smooth is below 2 or n below 3).</summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path, int smooth)
    {
        int n = path.Length;
        if (n == 0)
        {
            return [];
        }

        if (smooth < 2 || n < 3)
        {
            return (Vector3[])path.Clone();
        }

        var padded = new Vector3[n + 2];
        padded[0] = path[0];
        Array.Copy(path, 0, padded, 1, n);
        padded[n + 1] = path[n - 1];

        int m = n * smooth;
        var result = new Vector3[m];
        for (int i = 0; i < m; i++)
        {
            result[i] = Interp3D(padded, i / (float)(m - 1));
        }

        return result;
    }

    /// <summary>An index drawn by weight; weights below 1 are raised to 1 in the given array.</summary>
    public static int RandomWithWeight(int[] weights)
    {
        if (weights.Length == 1)
        {
            return 0;
        }

        int sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] < 1)
            {
                weights[i] = 1;
            }

            sum += weights[i];
        }

        int r = GameRandom.Range(1, sum + 1);
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] >= r)
            {
                return i;
            }

            r -= weights[i];
        }

        return 0;
    }

    /// <summary>An entry index drawn by the entries' weights; weights below 1 are raised to 1 in the given array.</summary>
    public static int RandomWithWeight(BatchTriggerWeight[] weights)
    {
        if (weights.Length == 1)
        {
            return 0;
        }

        int sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i].weight < 1)
            {
                weights[i].weight = 1;
            }

            sum += weights[i].weight;
        }

        int r = GameRandom.Range(1, sum + 1);
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i].weight >= r)
            {
                return i;
            }

            r -= weights[i].weight;
        }

        return 0;
    }

    /// <summary>The camera-shake strength of a level.</summary>
    public static float ToFinalLevel(CameraShakeLevel level) => level switch
    {
        CameraShakeLevel.VeryLight => 0.05f,
        CameraShakeLevel.Light => 0.1f,
        CameraShakeLevel.Medium => 0.2f,
        CameraShakeLevel.Heavy => 0.3f,
        CameraShakeLevel.VeryHeavy => 0.5f,
        _ => 0.05f,
    };

    /// <summary>The angle between two vectors in degrees, negative when the y of their cross product is negative.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2)
    {
        float denominator = MathF.Sqrt(v1.LengthSquared() * v2.LengthSquared());
        float angle = 0f;
        if (denominator >= 1e-15f)
        {
            float cos = Math.Clamp(Vector3.Dot(v1, v2) / denominator, -1f, 1f);
            angle = MathF.Acos(cos) * (180f / MathF.PI);
        }

        return Vector3.Cross(v1, v2).Y < 0f ? -angle : angle;
    }

    /// <summary>An instance of the template under the parent at the local position and scale; nothing without a template.</summary>
    public static GameObject? CreatChild(GameObject? template, Transform? parent, Vector3 localPosition, Vector3 localScale)
    {
        if (template == null)
        {
            return null;
        }

        GameObject child = EngineObject.Instantiate(template);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = localPosition;
        child.Transform.LocalScale = localScale;
        return child;
    }

    /// <summary>Destroys every child of the object, from the last to the first.</summary>
    public static void ClearChild(GameObject? obj)
    {
        if (obj == null)
        {
            return;
        }

        Transform transform = obj.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(transform.GetChild(i).GameObject);
        }
    }

    /// <summary>How many direct children of the parent have their own active flag set.</summary>
    public static int ActiveChild(Transform? parent)
    {
        if (parent == null)
        {
            return 0;
        }

        int count = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.ActiveSelf)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The writable data folder of the game: the persistent data folder, the product name, "/".</summary>
    public static string DataPath => Device.PersistentDataPath.TrimEnd('/', '\\') + "/" + Device.ProductName + "/";
}
