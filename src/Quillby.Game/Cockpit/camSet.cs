/*
 * Sizes an orthographic camera from UnitsSize, the constraint and the camera's aspect, and
 * publishes the resulting view size and nine anchor points in world units. Awake finds the camera
 * and fits once, so the anchors are ready before the first Update; Update then refits every frame,
 * which keeps them in step with a moving camera or changing aspect.
 */
using System.Numerics;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;

namespace Quillby.Game.Cockpit;

public enum Constraint
{
    Landscape = 0,
    Portrait = 1,
}

/// <summary>Fits an orthographic camera to a span of world units and can letterbox it to an aspect ratio.</summary>
#pragma warning disable IDE1006 // the game's own name for this component
public sealed class camSet : Component
#pragma warning restore IDE1006
{
    public float UnitsSize = 1f;
    public Constraint constraint = Constraint.Portrait;
    public Camera? camera;
    public float targetaspect = 16f / 9f;
    /// <summary>
    /// Turns on letterboxing to targetaspect; the fit itself runs either way.
    /// </summary>
    public bool is_set;

    private float _width, _height;
    private Vector3 _bl, _bc, _br, _ml, _mc, _mr, _tl, _tc, _tr;

    public float Width => _width;
    public float Height => _height;
    public Vector3 BottomLeft => _bl;
    public Vector3 BottomCenter => _bc;
    public Vector3 BottomRight => _br;
    public Vector3 MiddleLeft => _ml;
    public Vector3 MiddleCenter => _mc;
    public Vector3 MiddleRight => _mr;
    public Vector3 TopLeft => _tl;
    public Vector3 TopCenter => _tc;
    public Vector3 TopRight => _tr;

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        ComputeFit();
    }

    protected override void Update()
    {
        ComputeFit();
        if (is_set && camera != null)
        {
            var input = World.Input;
            // A screen with no width or height has no aspect ratio, so the viewport is left as it
            // was.
            if (input.ScreenWidth > 0 && input.ScreenHeight > 0)
                camera.Viewport = CockpitMath.Letterbox(input.ScreenWidth, input.ScreenHeight, targetaspect);
        }
    }

    private void ComputeFit()
    {
        // With no Camera on the object, the size and anchors stay at zero.
        if (camera == null) return;
        var (size, width, height) = CockpitMath.FitOrthographic(UnitsSize, constraint == Constraint.Landscape, camera.Aspect);
        camera.OrthographicSize = size;
        _width = width;
        _height = height;
        var p = camera.Transform.Position;
        // Half extents around the camera's position: a 16 by 9 view centred on (2, 1) has its
        // bottom left at (-6, -3.5) and its top right at (10, 5.5). The anchors lie on the z = 0
        // plane and ignore the camera's rotation.
        float w = width / 2f, h = height / 2f;
        _bl = new Vector3(p.X - w, p.Y - h, 0f);
        _bc = new Vector3(p.X, p.Y - h, 0f);
        _br = new Vector3(p.X + w, p.Y - h, 0f);
        _ml = new Vector3(p.X - w, p.Y, 0f);
        _mc = new Vector3(p.X, p.Y, 0f);
        _mr = new Vector3(p.X + w, p.Y, 0f);
        _tl = new Vector3(p.X - w, p.Y + h, 0f);
        _tc = new Vector3(p.X, p.Y + h, 0f);
        _tr = new Vector3(p.X + w, p.Y + h, 0f);
    }
}
