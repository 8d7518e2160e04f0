using System.Numerics;
using Quillby.Game.Progress;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>
/// Lays out a mission's ring course once, before the first frame: rings advance along z by a fixed
/// step and zig-zag in x, every odd-numbered ring continuing from the one before and every even one
/// starting again from a return line that moves a little each time. Heights and the x steps are
/// drawn from the world's random source, so no two flights see the same course.
/// </summary>
public class CreateRing : Component
{
    public const string TemplatePath = "Prefabs/RingRed";
    public const string ParentName = "Obstacles";
    /// <summary>Height at which a copy is spawned before it is moved to its own.</summary>
    private const float SpawnHeight = 80f;

    /// <summary>World x of the next ring (metres).</summary>
    public float gx;
    /// <summary>World z of the next ring (metres).</summary>
    public float gz;
    /// <summary>Heading of the next ring about the vertical axis, degrees.</summary>
    public float ringAngle;
    /// <summary>The x to which the course returns after every odd-numbered ring.</summary>
    public float tempgx;

    /// <summary>One row of the course table.</summary>
    /// <param name="XSign">-1: the x step is subtracted; +1: added.</param>
    public readonly record struct Course(int Rings, float StartX, float StartZ, float FirstHeading, float LaterHeading,
        float MinHeight, float MaxHeight, float XReturn, int XSign, float MinXStep, float MaxXStep, float ZStep);

    /// <summary>The courses of missions 9 to 25. Mission 9's later headings follow their own rule.</summary>
    public static Course CourseOf(int mission) => mission switch
    {
        10 => new(7, 1806.439f, -2622.38f, 0f, 135f, 50f, 100f, -238f, -1, 200f, 500f, 600f),
        11 => new(10, 7503f, 1000f, 90f, 90f, 50f, 100f, -1538f, -1, 1500f, 2500f, 200f),
        12 => new(7, 10503f, 2000f, 90f, 90f, 50f, 100f, -2538f, -1, 1500f, 2500f, -400f),
        13 => new(7, 0f, 1400f, 145f, 145f, 100f, 200f, 2538f, 1, 1500f, 2500f, -1400f),
        14 => new(7, 4520f, 1900f, 90f, 90f, 100f, 200f, -1038f, -1, 800f, 1000f, -100f),
        15 => new(7, -2345f, -2000f, 105f, 105f, 100f, 200f, -1538f, -1, 1200f, 1500f, 300f),
        16 => new(15, -650f, 4747f, 0f, 0f, 100f, 200f, 338f, 1, 200f, 500f, -500f),
        17 => new(10, 0f, -700f, 90f, 90f, 140f, 200f, 738f, 1, 700f, 740f, 300f),
        18 => new(10, -5380f, -4166f, 90f, 90f, 180f, 220f, 1938f, 1, 1900f, 1940f, 400f),
        19 => new(10, -4500f, 90f, 90f, 90f, 180f, 220f, 1938f, 1, 1900f, 1940f, -380f),
        20 => new(7, 4900f, -1170f, 90f, 90f, 180f, 220f, -1938f, -1, 1900f, 1940f, -380f),
        21 => new(7, -1000f, -420f, 0f, 0f, 180f, 220f, 838f, 1, 800f, 840f, -380f),
        22 => new(6, -1150f, 1600f, 90f, 0f, 180f, 220f, 838f, 1, 800f, 840f, -880f),
        23 => new(9, -4000f, 705f, 90f, 90f, 180f, 220f, 1938f, 1, 1900f, 1940f, -480f),
        24 => new(11, -6418f, -2061f, 90f, 90f, 180f, 220f, 2938f, 1, 2900f, 2940f, -80f),
        25 => new(12, 0f, 900f, 90f, 90f, 180f, 220f, 2138f, 1, 1900f, 2440f, 1080f),
        _ => new(10, 726.5496f, 1887.671f, 90f, 30f, 50f, 100f, -238f, -1, 200f, 500f, -600f),
    };

    protected override void Start()
    {
        int lev;
        switch (MainController.SelectMode)
        {
            case 1: lev = MainController.Level; break;
            case 2: lev = MainController.Level_2; break;
            case 3: lev = MainController.Level_3; break;
            default: return;
        }
        CallLevelWiseRings(lev);
    }

    /// <summary>Builds the course of a mission; a number without a course of its own gets mission 9's.</summary>
    public void CallLevelWiseRings(int Lev)
    {
        switch (Lev)
        {
            case 10: Level_10_Rings(); break;
            case 11: Level_11_Rings(); break;
            case 12: Level_12_Rings(); break;
            case 13: Level_13_Rings(); break;
            case 14: Level_14_Rings(); break;
            case 15: Level_15_Rings(); break;
            case 16: Level_16_Rings(); break;
            case 17: Level_17_Rings(); break;
            case 18: Level_18_Rings(); break;
            case 19: Level_19_Rings(); break;
            case 20: Level_20_Rings(); break;
            case 21: Level_21_Rings(); break;
            case 22: Level_22_Rings(); break;
            case 23: Level_23_Rings(); break;
            case 24: Level_24_Rings(); break;
            case 25: Level_25_Rings(); break;
            default: Level_9_Rings(); break;
        }
    }

    public void Level_9_Rings() => Layout(CourseOf(9), firstIsMission9: true);
    public void Level_10_Rings() => Layout(CourseOf(10));
    public void Level_11_Rings() => Layout(CourseOf(11));
    public void Level_12_Rings() => Layout(CourseOf(12));
    public void Level_13_Rings() => Layout(CourseOf(13));
    public void Level_14_Rings() => Layout(CourseOf(14));
    public void Level_15_Rings() => Layout(CourseOf(15));
    public void Level_16_Rings() => Layout(CourseOf(16));
    public void Level_17_Rings() => Layout(CourseOf(17));
    public void Level_18_Rings() => Layout(CourseOf(18));
    public void Level_19_Rings() => Layout(CourseOf(19));
    public void Level_20_Rings() => Layout(CourseOf(20));
    public void Level_21_Rings() => Layout(CourseOf(21));
    public void Level_22_Rings() => Layout(CourseOf(22));
    public void Level_23_Rings() => Layout(CourseOf(23));
    public void Level_24_Rings() => Layout(CourseOf(24));
    public void Level_25_Rings() => Layout(CourseOf(25));

    private void Layout(in Course c, bool firstIsMission9 = false)
    {
        gx = tempgx = c.StartX;
        gz = c.StartZ;
        ringAngle = c.FirstHeading;
        var random = World.Random;
        var parent = World.Scenes.Find(ParentName);
        if (parent == null) Log.Warning($"No \"{ParentName}\" in the scene: the rings stand on their own.");

        for (int i = 0; i < c.Rings; i++)
        {
            var ring = World.Resources.Instantiate(TemplatePath, new Vector3(gx, SpawnHeight, gz), Quaternion.Identity);
            if (ring != null)
            {
                if (parent != null) ring.Transform.SetParent(parent.Transform, true);
                float y = random.Range(c.MinHeight, c.MaxHeight);
                ring.Transform.Position = new Vector3(gx, y, gz);
                ring.Transform.Rotation = Euler.FromEuler(new Vector3(0f, ringAngle, 0f));
                ring.Name = RingScript.Unpassed;
            }

            if (!firstIsMission9) ringAngle = c.LaterHeading;
            else if (i == 0) { if (ringAngle > 0f) ringAngle -= 60f; }
            else if (i == 8) ringAngle = 0f;

            if (i % 2 == 1)
            {
                tempgx += c.XReturn;
                gx = tempgx;
            }
            gx += c.XSign * random.Range(c.MinXStep, c.MaxXStep);
            gz += c.ZStep;
        }
    }
}
