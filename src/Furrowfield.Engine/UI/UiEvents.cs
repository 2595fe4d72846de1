using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// The UI of one scene: its canvases, their layout, hit tests and the routing of pointer events. Each
/// frame the host (or a test) reports the primary pointer through <see cref="Process"/>; the front-most
/// graphic under it that is a raycast target is hit, and each event goes to the nearest object from that
/// graphic upwards that takes it. Screen points are pixels from the lower-left corner, y up.
/// </summary>
public sealed class UiEvents : ISceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Node> _nodes = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _chain = new();
    private readonly PointerEventData _pointer = new();
    private GameObject? _pressTarget, _dragTarget;
    private int _registrations;
    private bool _hasPosition;

    private readonly record struct Node(Graphic Graphic, Canvas Canvas, float Alpha, bool Blocks);

    /// <summary>The UI of the active scene.</summary>
    public static UiEvents Current => Scene.Active.Service<UiEvents>();

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The last pointer position reported.</summary>
    public Vector2 PointerPosition => _pointer.Position;

    public bool IsPointerDown => _pointer.IsPressed;

    /// <summary>The object that took the current press, if any.</summary>
    public GameObject? PressedObject => _pressTarget;

    /// <summary>The object being dragged, once a drag has begun.</summary>
    public GameObject? DraggedObject => _pointer.Dragging ? _dragTarget : null;

    /// <summary>The deepest object under the pointer.</summary>
    public GameObject? HoveredObject => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>Active root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { RefreshSorted(); return _sorted; }
    }

    /// <summary>
    /// Whether each frame takes the scene's pointer from <see cref="InputState"/> (when the scene has one).
    /// Tests that drive the pointer through <see cref="Process"/> or the methods below may turn it off.
    /// </summary>
    public bool FollowsInput { get; set; } = true;

    int ISceneSystem.Order => 50;

    void ISceneSystem.Frame(Scene scene)
    {
        if (!FollowsInput || scene.TryService<InputState>() == null) return;
        var input = InputState.For(scene);
        Process(input.PointerPosition, input.GetButtonDown(0), input.GetButton(0), input.GetButtonUp(0), input.ScrollDelta);
    }

    void ISceneSystem.LateFrame(Scene scene) => RefreshLayout();

    void ISceneSystem.Clear(Scene scene) => ResetPointer();

    // ---- canvases and layout ----

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortCanvases() => _canvases.Sort((a, b) => a.SortingOrder != b.SortingOrder
        ? a.SortingOrder.CompareTo(b.SortingOrder)
        : a.RegistrationOrder.CompareTo(b.RegistrationOrder));

    private void RefreshSorted()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) _sorted.Add(c);
    }

    /// <summary>Brings every canvas up to the screen size and runs the layout groups.</summary>
    public void RefreshLayout()
    {
        RefreshSorted();
        foreach (var c in _sorted.ToArray()) RefreshCanvas(c);
    }

    internal static void RefreshCanvas(Canvas canvas)
    {
        if (!canvas.IsAlive) return;
        Layout(canvas.Transform);
    }

    private static void Layout(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        go.GetComponent<RectTransform>()?.Sync();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange();
        for (int i = 0; i < t.ChildCount; i++) Layout(t.GetChild(i));
    }

    // ---- what is drawn, and where ----

    /// <summary>Every graphic to draw, back to front, after a layout refresh.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        RefreshLayout();
        foreach (var canvas in _sorted)
        {
            _nodes.Clear();
            Collect(canvas.Transform, canvas, 1f, true, _nodes);
            foreach (var n in _nodes)
                items.Add(new UiDrawItem(n.Graphic, n.Canvas, n.Alpha, n.Graphic.Transform.LocalToWorldMatrix));
        }
    }

    private static void Collect(Transform t, Canvas canvas, float alpha, bool blocks, List<Node> nodes)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Graphic? graphic = null;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case Canvas nested when nested != canvas && !nested.Enabled:
                    return;
                case Graphic gr when graphic == null && gr.Enabled:
                    graphic = gr;
                    break;
            }
        }
        if (graphic != null) nodes.Add(new Node(graphic, canvas, alpha, blocks));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), canvas, alpha, blocks, nodes);
    }

    // ---- hit tests ----

    /// <summary>Every raycast-target graphic under the screen point, front first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        RefreshLayout();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            _nodes.Clear();
            Collect(canvas.Transform, canvas, 1f, true, _nodes);
            for (int i = _nodes.Count - 1; i >= 0; i--)
            {
                var n = _nodes[i];
                if (!n.Blocks || !n.Graphic.RaycastTarget) continue;
                if (Hits(n.Graphic, screenPoint)) results.Add(new UiHit(n.Graphic, canvas, screenPoint, results.Count));
            }
        }
    }

    /// <summary>The front-most raycast-target graphic under the screen point, if any.</summary>
    public UiHit? Raycast(Vector2 screenPoint)
    {
        var hits = new List<UiHit>();
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Whether the last reported pointer position is over a UI graphic that stops the pointer.</summary>
    public bool IsPointerOverUI() => _hasPosition && Raycast(_pointer.Position) != null;

    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    private static bool Hits(Graphic g, Vector2 screenPoint) =>
        RectTransform.LocalPointOf(g.Transform.LocalToWorldMatrix, screenPoint, out var local) && g.RectTransform.Rect.Contains(local);

    // ---- pointer events ----

    /// <summary>
    /// Reports the primary pointer for one frame: its position, whether it went down this frame, is held,
    /// or went up this frame, and the wheel movement. Sends enter/exit, down, up, click, drag and scroll events.
    /// </summary>
    public void Process(Vector2 position, bool down, bool held, bool up, Vector2 scrollDelta = default)
    {
        var delta = _hasPosition ? position - _pointer.Position : Vector2.Zero;
        _hasPosition = true;
        _pointer.Position = position;
        _pointer.Delta = delta;
        _pointer.ScrollDelta = scrollDelta;
        var hit = Raycast(position);
        _pointer.CurrentHit = hit;
        UpdateHover(hit?.GameObject);

        // a release that never arrived (focus lost, a missed frame) still ends the press
        if (_pointer.IsPressed && (down || (!held && !up))) DoRelease(hit);
        if (down) DoPress(hit);
        if (_pointer.IsPressed && delta != Vector2.Zero) DoMove();
        if (up && _pointer.IsPressed) DoRelease(hit);
        if (scrollDelta != Vector2.Zero)
        {
            var target = FindTarget(hit?.GameObject, EventTriggerType.Scroll);
            if (target != null) Execute(target, EventTriggerType.Scroll);
        }
        _pointer.ScrollDelta = Vector2.Zero;
    }

    private void DoPress(UiHit? hit)
    {
        var go = hit?.GameObject;
        _pointer.IsPressed = true;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = true;
        _pointer.PressPosition = _pointer.Position;
        _pressTarget = FindTarget(go, EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick);
        _dragTarget = FindTarget(go, EventTriggerType.Drag, EventTriggerType.BeginDrag, EventTriggerType.EndDrag);
        _pointer.PointerPress = _pressTarget;
        _pointer.PointerDrag = _dragTarget;
        if (_pressTarget != null) Execute(_pressTarget, EventTriggerType.PointerDown);
    }

    private void DoMove()
    {
        if (_dragTarget == null) return;
        if (!_pointer.Dragging && Vector2.Distance(_pointer.Position, _pointer.PressPosition) >= DragThreshold)
        {
            _pointer.Dragging = true;
            Execute(_dragTarget, EventTriggerType.BeginDrag);
        }
        if (!_pointer.Dragging) return;
        // a drag taken by another object cancels the press: no click, and the pressed object is released
        if (_pressTarget != null && _pressTarget != _dragTarget)
        {
            Execute(_pressTarget, EventTriggerType.PointerUp);
            _pointer.EligibleForClick = false;
            _pressTarget = null;
            _pointer.PointerPress = null;
        }
        if (_dragTarget != null) Execute(_dragTarget, EventTriggerType.Drag);
    }

    private void DoRelease(UiHit? hit)
    {
        if (_pressTarget != null)
        {
            Execute(_pressTarget, EventTriggerType.PointerUp);
            var over = FindTarget(hit?.GameObject, EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick);
            if (_pointer.EligibleForClick && _pressTarget != null && over == _pressTarget)
                Execute(_pressTarget, EventTriggerType.PointerClick);
        }
        if (_pointer.Dragging && _dragTarget != null) Execute(_dragTarget, EventTriggerType.EndDrag);
        _pointer.IsPressed = false;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pressTarget = null;
        _dragTarget = null;
    }

    private void UpdateHover(GameObject? deepest)
    {
        _chain.Clear();
        for (var t = deepest?.Transform; t != null; t = t.Parent) _chain.Add(t.GameObject);
        foreach (var old in _hovered.ToArray())
            if (!_chain.Contains(old) && old != null) Execute(old, EventTriggerType.PointerExit);
        foreach (var now in _chain.ToArray())
            if (!_hovered.Contains(now)) Execute(now, EventTriggerType.PointerEnter);
        _hovered.Clear();
        _hovered.AddRange(_chain);
        _pointer.PointerEnter = deepest;
    }

    private void ResetPointer()
    {
        _hovered.Clear();
        _pressTarget = _dragTarget = null;
        _pointer.IsPressed = _pointer.Dragging = _pointer.EligibleForClick = false;
        _pointer.PointerPress = _pointer.PointerDrag = _pointer.PointerEnter = null;
        _pointer.CurrentHit = null;
        _hasPosition = false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards that takes one of the events and may interact.</summary>
    private static GameObject? FindTarget(GameObject? start, params EventTriggerType[] types)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!GroupsAllowInteraction(go)) continue;
            foreach (var type in types)
                if (ObjectAccepts(go, type)) return go;
        }
        return null;
    }

    private static bool ObjectAccepts(GameObject go, EventTriggerType type)
    {
        foreach (var c in go.Components)
            if (Accepts(c, type)) return true;
        return false;
    }

    private static bool Accepts(Component c, EventTriggerType type)
    {
        if (!c.IsAlive || (c is Behaviour b && !b.IsActiveAndEnabled)) return false;
        bool implements = type switch
        {
            EventTriggerType.PointerEnter => c is IPointerEnterHandler,
            EventTriggerType.PointerExit => c is IPointerExitHandler,
            EventTriggerType.PointerDown => c is IPointerDownHandler,
            EventTriggerType.PointerUp => c is IPointerUpHandler,
            EventTriggerType.PointerClick => c is IPointerClickHandler,
            EventTriggerType.BeginDrag => c is IBeginDragHandler,
            EventTriggerType.Drag => c is IDragHandler,
            EventTriggerType.EndDrag => c is IEndDragHandler,
            EventTriggerType.Scroll => c is IScrollHandler,
            _ => false,
        };
        return implements && (c is not IPointerEventFilter f || f.Accepts(type));
    }

    /// <summary>False when a canvas group on the object or above it forbids interaction.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            bool stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is not CanvasGroup { Enabled: true } g) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }

    private void Execute(GameObject go, EventTriggerType type)
    {
        if (!go.IsAlive || !GroupsAllowInteraction(go)) return;
        foreach (var c in go.Components.ToArray())
        {
            if (!Accepts(c, type)) continue;
            try
            {
                switch (type)
                {
                    case EventTriggerType.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(_pointer); break;
                    case EventTriggerType.PointerExit: ((IPointerExitHandler)c).OnPointerExit(_pointer); break;
                    case EventTriggerType.PointerDown: ((IPointerDownHandler)c).OnPointerDown(_pointer); break;
                    case EventTriggerType.PointerUp: ((IPointerUpHandler)c).OnPointerUp(_pointer); break;
                    case EventTriggerType.PointerClick: ((IPointerClickHandler)c).OnPointerClick(_pointer); break;
                    case EventTriggerType.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_pointer); break;
                    case EventTriggerType.Drag: ((IDragHandler)c).OnDrag(_pointer); break;
                    case EventTriggerType.EndDrag: ((IEndDragHandler)c).OnEndDrag(_pointer); break;
                    case EventTriggerType.Scroll: ((IScrollHandler)c).OnScroll(_pointer); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{type} handler {c.GetType().Name} on '{(go.IsAlive ? go.Transform.Path : go.Name)}' failed");
            }
        }
    }

    // ---- a pointer for tests and tools ----

    /// <summary>The pointer goes down at a screen point.</summary>
    public void Press(Vector2 screenPoint) => Process(screenPoint, down: true, held: true, up: false);

    /// <summary>The pointer is released at a screen point.</summary>
    public void Release(Vector2 screenPoint) => Process(screenPoint, down: false, held: false, up: true);

    /// <summary>The pointer moves (held or not, as it is).</summary>
    public void MoveTo(Vector2 screenPoint) => Process(screenPoint, down: false, held: IsPointerDown, up: false);

    /// <summary>A press and a release at one point.</summary>
    public void Click(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release(screenPoint);
    }

    /// <summary>
    /// Clicks at the centre of the widget's rectangle, as a player would; true when the widget (or something
    /// inside it) is the front-most graphic there, so the click could reach it.
    /// </summary>
    public bool Click(GameObject widget)
    {
        var p = ScreenPointOf(widget);
        bool reaches = Raycast(p) is { } hit && hit.GameObject.Transform.IsChildOf(widget.Transform);
        Click(p);
        return reaches;
    }

    public bool Click(Component widget) => Click(widget.GameObject);

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> steps to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    /// <summary>The wheel turns over a screen point.</summary>
    public void Scroll(Vector2 screenPoint, Vector2 delta) =>
        Process(screenPoint, down: false, held: IsPointerDown, up: false, delta);

    /// <summary>The screen point at the centre of a widget's rectangle.</summary>
    public Vector2 ScreenPointOf(GameObject widget)
    {
        RefreshLayout();
        return RectTransform.Of(widget).ScreenCenter;
    }
}
