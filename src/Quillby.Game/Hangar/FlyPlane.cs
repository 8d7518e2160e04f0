using System.Collections;
using System.Numerics;
using Quillby.Game.SceneFlow;
using Quillby.Platform.Scene;

namespace Quillby.Game.Hangar;

/// <summary>
/// Flies a demonstration aircraft along a curve through marker points at 1.5 units a second,
/// revealing the markers one by one. The route lies in the x–y plane of the aircraft's parent;
/// the aircraft heads along it about that space's z axis, so its model flies nose along +x.
/// </summary>
public sealed class FlyPlane : Component
{
    public static readonly Vector3 RestPosition = new(-250.6f, -16.2014f, 0f);
    public const float Speed = 1.5f;
    public const float Step = 1f / 100f;
    private static readonly WaitForSeconds RevealWait = new(0.1f);

    public List<Transform> path = new();
    public float t;
    public Quaternion q = Quaternion.Identity;
    public int i;

    protected override void Start()
    {
        HideMarkers();
        StartCoroutine("test", Reveal());
    }

    protected override void OnDisable()
    {
        HideMarkers();
        Transform.LocalPosition = RestPosition;
        q = Quaternion.Identity;
        t = 0f;
        i = 0;
    }

    private IEnumerator Reveal()
    {
        while (true)
        {
            yield return RevealWait;
            if (i < path.Count) path[i].GameObject.SetActive(true);
            if (i >= path.Count - 1) yield break;
            i++;
        }
    }

    private void HideMarkers()
    {
        for (int k = 0; k < path.Count - 1; k++) path[k].GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (EnginePage.isTimeToResetPlaneValues)
        {
            EnginePage.isTimeToResetPlaneValues = false;
            i = 0;
            StopCoroutine("test");
            StartCoroutine("test", Reveal());
            HideMarkers();
            if (path.Count > 0) Transform.LocalPosition = path[0].LocalPosition;
            q = Quaternion.Identity;
            t = 0f;
            return;
        }
        var p = Transform.LocalPosition;
        var moved = MoveAlong(p, Speed * World.Time.DeltaTime);
        q = Heading(p, moved);
        Transform.LocalPosition = moved;
        Transform.LocalRotation = q;
    }

    /// <summary>Heading about z from one position to the next; a stationary aircraft heads along +x.</summary>
    public static Quaternion Heading(Vector3 from, Vector3 to) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(to.Y - from.Y, to.X - from.X));

    /// <summary>Moves a position along the curve by at most <paramref name="budget"/> units, stepping the parameter by hundredths.</summary>
    public Vector3 MoveAlong(Vector3 p, float budget)
    {
        t = Math.Clamp(t, 0f, 1f);
        var g = Point(t);
        float gap = Vector3.Distance(g, p);
        while (gap <= budget && t < 1f)
        {
            budget -= gap;
            p = g;
            t = MathF.Min(1f, t + Step);
            g = Point(t);
            gap = Vector3.Distance(g, p);
        }
        if (gap != 0f) p += (g - p) * MathF.Min(1f, budget / gap);
        return p;
    }

    /// <summary>The curve through the markers at parameter s in [0, 1].</summary>
    public Vector3 Point(float s)
    {
        int n = path.Count;
        switch (n)
        {
            case 0: return Vector3.Zero;
            case 1: return P(0);
            case 2: return Vector3.Lerp(P(0), P(1), s);
            case 3:
                {
                    float u = 1f - s;
                    return u * u * P(0) + 2f * u * s * P(1) + s * s * P(2);
                }
            case 4:
                {
                    float u = 1f - s;
                    return u * u * u * P(0) + 3f * u * u * s * P(1) + 3f * u * s * s * P(2) + s * s * s * P(3);
                }
            default:
                {
                    int segments = n - 1;
                    float f = s * segments;
                    int k = Math.Min((int)f, segments - 1);
                    float local = f - k;
                    var p0 = P(Math.Max(k - 1, 0));
                    var p1 = P(k);
                    var p2 = P(k + 1);
                    var p3 = P(Math.Min(k + 2, n - 1));
                    return CatmullRom(p0, p1, p2, p3, local);
                }
        }
    }

    private Vector3 P(int k) => path[k].LocalPosition;

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
