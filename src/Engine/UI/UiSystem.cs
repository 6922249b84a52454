using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>
/// The level's canvases: lays out their elements, routes pointers to them and turns them into the
/// frame's screen drawing. Screen points are pixels from the bottom-left corner, y up, like the
/// mouse and touch positions of the input.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> canvases = new();
    UiNode[] nodes = new UiNode[64];
    int nodeCount;
    readonly PointerRouter pointers;

    internal UiSystem(Scene scene)
    {
        Scene = scene;
        pointers = new PointerRouter(this);
        scene.ComponentAdded += c => { if (c is Canvas canvas) canvases.Add(canvas); };
        scene.ComponentRemoved += c => { if (c is Canvas canvas) canvases.Remove(canvas); };
    }

    public Scene Scene { get; }

    float InterfaceScale => Scene.Engine.InterfaceScale is float s && s > 0f && float.IsFinite(s) ? s : 1f;

    /// <summary>Every canvas of the level, active or not.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal int NodeCount => nodeCount;

    internal ref UiNode NodeAt(int index) => ref nodes[index];

    /// <summary>Routes this frame's pointers to the elements under them, before the frame updates.</summary>
    internal void ProcessPointers()
    {
        UpdateLayout();
        pointers.Process(Scene.Engine.Input);
    }

    /// <summary>Lays out the canvases and writes their drawing into the frame's screen list; then opens the immediate-mode pass.</summary>
    internal void Draw(ScreenDrawList list)
    {
        UpdateLayout();
        Vector2 screen = Scene.Engine.Input.ScreenSize;
        ITextMeasurer measurer = Scene.Engine.Gui.TextMeasurer;
        bool levelView = Scene.Engine.ViewOverride == null;
        for (int i = 0; i < nodeCount; i++)
        {
            ref UiNode node = ref nodes[i];
            if (!levelView && node.OnlyInLevelView) continue;
            if (!ToScreen(node.Canvas, node.ToCanvas, screen.Y, out Matrix3x2 toScreen)) continue;
            UiPainter.Paint(list, ref node, toScreen, measurer);
        }
        Scene.Engine.Gui.BeginPass(Scene.Engine.Input, list);
    }

    /// <summary>The topmost element under a screen point that takes pointer events, or null.</summary>
    public SceneObject? ElementAt(Vector2 screenPoint)
    {
        int index = HitTest(screenPoint);
        return index < 0 ? null : nodes[index].Object;
    }

    /// <summary>The object that a pointer pressed and still holds, or null.</summary>
    public SceneObject? GetPressTarget(int pointerId) => pointers.TargetOf(pointerId);

    /// <summary>Lays out every active canvas now, in drawing order (the engine does it before routing pointers and before drawing).</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        nodeCount = 0;
        Vector2 screen = Scene.Engine.Input.ScreenSize;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && !canvas.SceneObject.IsTemplate) LayoutCanvas(canvas, screen);
        }
    }

    // Stable insertion sort: canvases of equal order keep their creation order.
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    void LayoutCanvas(Canvas canvas, Vector2 screen)
    {
        SceneObject root = canvas.SceneObject;
        UiRect? rootRect = root.GetComponent<UiRect>();
        Rect local;
        Matrix3x2 toCanvas;
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            float scale = canvas.ScaleFor(screen) * InterfaceScale;
            Vector2 size = screen / scale;
            canvas.Scale = scale;
            local = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            toCanvas = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen * 0.5f);
        }
        else
        {
            // A world canvas is its own rectangle's size, placed by its transform.
            Vector2 size = rootRect != null ? Vector2.Max(Finite(rootRect.SizeDelta, Vector2.Zero), Vector2.Zero) : new Vector2(100f, 100f);
            Vector2 pivot = rootRect != null ? Finite(rootRect.Pivot, new Vector2(0.5f)) : new Vector2(0.5f);
            canvas.Scale = 1f;
            local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            toCanvas = Matrix3x2.Identity;
        }
        canvas.Size = local.Size;
        AddNode(root, canvas, rootRect, local, toCanvas);
        LayoutChildren(root.Transform, canvas, local, toCanvas);
    }

    void LayoutChildren(Transform parent, Canvas canvas, Rect parentLocal, Matrix3x2 parentToCanvas)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsRemoved) continue;
            // A nested canvas lays out its own tree.
            if (HasLiveCanvas(child)) continue;
            UiRect? rect = child.GetComponent<UiRect>();
            Rect local = parentLocal;
            Matrix3x2 toCanvas = parentToCanvas;
            if (rect != null && rect.Enabled) Place(rect, parentLocal, parentToCanvas, out local, out toCanvas);
            AddNode(child, canvas, rect, local, toCanvas);
            LayoutChildren(child.Transform, canvas, local, toCanvas);
        }
    }

    static bool HasLiveCanvas(SceneObject obj)
    {
        Canvas? c = obj.GetComponent<Canvas>();
        return c != null && c.Enabled;
    }

    /// <summary>The anchors pick a region of the parent, the size delta grows it, the pivot lands on the anchored position.</summary>
    static void Place(UiRect rect, Rect parent, Matrix3x2 parentToCanvas, out Rect local, out Matrix3x2 toCanvas)
    {
        Vector2 anchorMin = Finite(rect.AnchorMin, new Vector2(0.5f));
        Vector2 anchorMax = Finite(rect.AnchorMax, anchorMin);
        Vector2 pivot = Finite(rect.Pivot, new Vector2(0.5f));
        Vector2 position = Finite(rect.AnchoredPosition, Vector2.Zero);
        Vector2 sizeDelta = Finite(rect.SizeDelta, Vector2.Zero);

        Vector2 regionMin = parent.Min + anchorMin * parent.Size;
        Vector2 regionSize = (anchorMax - anchorMin) * parent.Size;
        Vector2 size = Vector2.Max(regionSize + sizeDelta, Vector2.Zero);
        Vector2 pivotAt = regionMin + regionSize * pivot + position;
        local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        Vector3 s3 = rect.Transform.LocalScale;
        Vector2 scale = Finite(new Vector2(s3.X, s3.Y), Vector2.One);
        float rotation = UiRect.RotationOf(rect.Transform.LocalRotation);
        if (!float.IsFinite(rotation)) rotation = 0f;
        Matrix3x2 own = Matrix3x2.CreateScale(scale);
        if (rotation != 0f) own *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
        own *= Matrix3x2.CreateTranslation(pivotAt);
        toCanvas = own * parentToCanvas;
    }

    void AddNode(SceneObject obj, Canvas canvas, UiRect? rect, Rect local, Matrix3x2 toCanvas)
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        ref UiNode node = ref nodes[nodeCount++];
        node.Object = obj;
        node.Canvas = canvas;
        node.RectComponent = rect;
        node.Local = local;
        node.ToCanvas = toCanvas;
        node.Invertible = Matrix3x2.Invert(toCanvas, out node.FromCanvas);
        node.Image = null;
        node.Text = null;
        List<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is UiImage image)
            {
                image.LimitFill();
                node.Image ??= image;
            }
            else if (c is UiText text) node.Text ??= text;
        }
        if (rect != null)
        {
            rect.Rect = local;
            rect.Canvas = canvas;
            rect.LocalToCanvas = toCanvas;
            rect.CanvasToLocal = node.FromCanvas;
            rect.HasLayout = node.Invertible;
        }
    }

    /// <summary>Index of the topmost node under the point that takes pointers, or -1.</summary>
    internal int HitTest(Vector2 screenPoint)
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref UiNode node = ref nodes[i];
            if (!node.TakesPointers) continue;
            if (!ScreenToCanvas(node.Canvas, screenPoint, null, out Vector2 canvasPoint)) continue;
            if (node.Local.Contains(Vector2.Transform(canvasPoint, node.FromCanvas))) return i;
        }
        return -1;
    }

    /// <summary>A screen point in a canvas's own units: the screen itself for an overlay, the canvas plane hit by the camera's ray otherwise.</summary>
    internal static bool ScreenToCanvas(Canvas canvas, Vector2 screenPoint, Camera? camera, out Vector2 canvasPoint)
    {
        canvasPoint = Vector2.Zero;
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            canvasPoint = screenPoint;
            return true;
        }
        camera ??= canvas.Camera;
        if (camera == null) return false;
        Ray ray = camera.ScreenPointToRay(screenPoint);
        Vector3 origin = ray.Origin, direction = ray.Direction;
        Transform plane = canvas.Transform;
        Vector3 normal = plane.Forward;
        float facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        float distance = Vector3.Dot(plane.Position - origin, normal) / facing;
        if (!(distance >= 0f)) return false;
        Vector3 local = plane.InverseTransformPoint(origin + direction * distance);
        canvasPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>
    /// The map from an element's units to window pixels from the top-left, y down. A world canvas is
    /// projected around the element's pivot, which is exact for small elements and close for larger ones.
    /// </summary>
    static bool ToScreen(Canvas canvas, Matrix3x2 toCanvas, float screenHeight, out Matrix3x2 toScreen)
    {
        Matrix3x2 flip = new(1f, 0f, 0f, -1f, 0f, screenHeight);
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            toScreen = toCanvas * flip;
            return true;
        }
        toScreen = default;
        Camera? camera = canvas.Camera;
        if (camera == null) return false;
        Matrix4x4 world = canvas.Transform.LocalToWorldMatrix;
        if (!Project(camera, world, Vector2.Transform(Vector2.Zero, toCanvas), out Vector2 o)
            || !Project(camera, world, Vector2.Transform(Vector2.UnitX, toCanvas), out Vector2 x)
            || !Project(camera, world, Vector2.Transform(Vector2.UnitY, toCanvas), out Vector2 y)) return false;
        Matrix3x2 projected = new(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
        toScreen = projected * flip;
        return true;
    }

    static bool Project(Camera camera, Matrix4x4 world, Vector2 canvasPoint, out Vector2 screen)
    {
        Vector3 p = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(canvasPoint, 0f), world));
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    static Vector2 Finite(Vector2 v, Vector2 fallback) =>
        new(float.IsFinite(v.X) ? v.X : fallback.X, float.IsFinite(v.Y) ? v.Y : fallback.Y);
}
