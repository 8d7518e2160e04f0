using System.Numerics;
using Quillby.Game.Content.Map;
using Quillby.Game.Missions;
using Quillby.Platform.Physics;
using Quillby.Platform.Scene;

namespace Quillby.Game.Content.Missions;

/// <summary>
/// The trigger volumes round the play area. Going out over each edge the aircraft crosses, in turn: a
/// quiet strip that puts the warning away again on the way back ("Smalloutercollision"), the warning
/// strip ("collleft" on the west, "collright" on the east, "turnback" north and south), a strip that
/// brings the warning back if it was put away ("Outercollision"), and far out over the open sea a hard
/// boundary that counts as a crash. There is sea under all of it.
/// </summary>
public static class MissionBoundary
{
    /// <summary>The play area: every airfield and ring course lies well inside it.</summary>
    public const float West = -13600f, East = 20400f, South = -11400f, North = 17400f;
    public const float QuietWidth = 400f;
    public const float WarningWidth = 2200f;
    public const float OuterWidth = 2400f;
    /// <summary>The hard boundary, this far beyond the play area's edge.</summary>
    public const float HardDistance = 9000f;
    public const float Bottom = -80f, Top = 4000f;
    public const string HardName = "HardBoundary";

    public static GameObject Build(World world)
    {
        var root = new GameObject("Boundary", world);
        float reach = QuietWidth + WarningWidth + OuterWidth;
        Side(root, CollisionScript.LeftTag, -1, 0, reach);
        Side(root, CollisionScript.RightTag, 1, 0, reach);
        Side(root, CollisionScript.TurnBackTag, 0, -1, reach);
        Side(root, CollisionScript.TurnBackTag, 0, 1, reach);

        // The hard edge: four walls far out over the open sea, untagged, so meeting one is a crash.
        float hx0 = West - HardDistance, hx1 = East + HardDistance, hz0 = South - HardDistance, hz1 = North + HardDistance;
        Volume(root, HardName, "Untagged", new Vector3(hx0 - 100f, 0f, (hz0 + hz1) / 2f), new Vector3(200f, 0f, hz1 - hz0 + 400f));
        Volume(root, HardName, "Untagged", new Vector3(hx1 + 100f, 0f, (hz0 + hz1) / 2f), new Vector3(200f, 0f, hz1 - hz0 + 400f));
        Volume(root, HardName, "Untagged", new Vector3((hx0 + hx1) / 2f, 0f, hz0 - 100f), new Vector3(hx1 - hx0 + 400f, 0f, 200f));
        Volume(root, HardName, "Untagged", new Vector3((hx0 + hx1) / 2f, 0f, hz1 + 100f), new Vector3(hx1 - hx0 + 400f, 0f, 200f));
        return root;
    }

    /// <summary>The three strips of one side; (sx, sz) points out of the play area.</summary>
    private static void Side(GameObject root, string warningTag, int sx, int sz, float reach)
    {
        // Along the side the strips run past both corners, so a corner is covered by both sides.
        float edge = sx < 0 ? West : sx > 0 ? East : sz < 0 ? South : North;
        float sign = sx != 0 ? sx : sz;
        float spanFrom = (sx != 0 ? South : West) - reach, spanTo = (sx != 0 ? North : East) + reach;
        void Strip(string name, string tag, float from, float width)
        {
            float mid = edge + sign * (from + width / 2f);
            float along = (spanFrom + spanTo) / 2f, length = spanTo - spanFrom;
            var centre = sx != 0 ? new Vector3(mid, 0f, along) : new Vector3(along, 0f, mid);
            var size = sx != 0 ? new Vector3(width, 0f, length) : new Vector3(length, 0f, width);
            Volume(root, name, tag, centre, size);
        }
        Strip("QuietStrip", CollisionScript.SmallOuterTag, -QuietWidth, QuietWidth);
        Strip("WarningStrip", warningTag, 0f, WarningWidth);
        Strip("OuterStrip", CollisionScript.OuterTag, WarningWidth, OuterWidth);
    }

    public static GameObject Volume(GameObject parent, string name, string tag, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, parent.World) { Tag = tag };
        go.Transform.SetParent(parent.Transform, false);
        float height = size.Y > 0f ? size.Y : Top - Bottom;
        float y = size.Y > 0f ? centre.Y : (Top + Bottom) / 2f;
        go.Transform.Position = new Vector3(centre.X, y, centre.Z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X, height, size.Z);
        return go;
    }
}
