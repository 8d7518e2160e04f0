using System.Globalization;

namespace Quillby.Game.Cockpit;

/// <summary>The printed scales of the dials: numerals at their needle angles (clockwise from the top).</summary>
public static class DialMarks
{
    private static readonly float[] Steps = { 1f, 2f, 2.5f, 5f, 10f, 20f, 25f, 40f, 50f, 100f, 200f, 250f, 500f, 1000f, 2000f, 5000f };

    /// <summary>The smallest round step that cuts a range into at most <paramref name="maxMarks"/> parts.</summary>
    public static float NiceStep(float range, int maxMarks)
    {
        range = MathF.Abs(range);
        foreach (var s in Steps)
            if (range / s <= maxMarks) return s;
        return MathF.Ceiling(range / maxMarks);
    }

    /// <summary>Numerals every <paramref name="step"/> from min to max, printed divided by <paramref name="divisor"/>, on a needle's linear sweep.</summary>
    public static List<(float Degrees, string Text)> Linear(float min, float max, float minAngle, float maxAngle, float step, float divisor = 1f)
    {
        var marks = new List<(float, string)>();
        if (step <= 0f || max == min) return marks;
        int count = (int)MathF.Floor((max - min) / step + 1e-3f);
        for (int i = 0; i <= count; i++)
        {
            float v = min + i * step;
            float angle = CockpitMath.NeedleAngle(v, min, max, minAngle, maxAngle);
            marks.Add((angle, Number(v / divisor)));
        }
        return marks;
    }

    /// <summary>A compass card: the four points by letter and the tens of degrees between them every 30°.</summary>
    public static List<(float Degrees, string Text)> Compass()
    {
        var marks = new List<(float, string)>();
        for (int d = 0; d < 360; d += 30)
        {
            string text = d switch { 0 => "N", 90 => "E", 180 => "S", 270 => "W", _ => (d / 10).ToString(CultureInfo.InvariantCulture) };
            marks.Add((d, text));
        }
        return marks;
    }

    /// <summary>A climb scale in hundreds of feet per minute, both ways from 0 at the top, the end value once at the bottom.</summary>
    public static List<(float Degrees, string Text)> Climb(float maxFpm, float maxAngle)
    {
        var marks = new List<(float, string)>();
        float step = NiceStep(maxFpm, 4);
        int n = (int)MathF.Floor(maxFpm / step + 1e-3f);
        for (int i = -n + 1; i < n; i++)
            marks.Add((i * step / maxFpm * maxAngle, Number(MathF.Abs(i * step) / 100f)));
        marks.Add((180f, Number(n * step / 100f)));
        return marks;
    }

    private static string Number(float v)
    {
        float r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-3f ? ((int)r).ToString(CultureInfo.InvariantCulture) : v.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
