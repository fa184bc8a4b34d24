using System.Numerics;
using Food;
using ForestFeast.Engine;

namespace ForestFeast.App;

/// <summary>
/// A scripted child for demos and long runs. It acts only through the input path, as a mouse would: in each cycle,
/// once the foods can be dragged, it drags one wrong food onto the animal's head, waits until the foods unlock, then
/// drags the right one ("right" mode drags only the right food, "hard" mode both wrong ones first). In the menu it
/// taps the guide after the greeting.
/// </summary>
public sealed class Autoplayer : IAutoPlayer
{
    private readonly int _wrongFirst;
    private readonly Queue<(double T, InputEvent E)> _pending = new();
    private int _wrongDone;
    private bool _rightDone;
    private double _readySince = -1, _nextTry;
    private string _scene;

    public Autoplayer(string mode) { _wrongFirst = mode switch { "right" => 0, "hard" => 2, _ => 1 }; }

    public void Tick(Runtime rt)
    {
        if (rt.ActiveSceneName != _scene)
        {
            _scene = rt.ActiveSceneName;
            _pending.Clear();
            _wrongDone = 0;
            _rightDone = false;
            _readySince = -1;
        }
        double now = rt.Time.RealTime;
        while (_pending.Count > 0 && _pending.Peek().T <= now + 1e-9) rt.Input.Enqueue(_pending.Dequeue().E);
        if (_pending.Count > 0) return;
        if (MenuHook?.Invoke(rt) == true) return;

        var cam = rt.MainCamera;
        if (cam == null) return;
        var foods = LiveFoods(rt);
        if (foods.Count == 0)
        {
            // Between cycles: the foods are hidden; the next cycle starts afresh.
            _wrongDone = 0;
            _rightDone = false;
            _readySince = -1;
            return;
        }
        // A right drop that missed leaves the foods unlocked: try again.
        if (_rightDone && now - _rightAt > 3 && AllDraggable(foods)) _rightDone = false;
        if (_rightDone || rt.Time.TimeScale == 0 || !AllDraggable(foods)) { _readySince = -1; return; }
        if (_readySince < 0) _readySince = now;
        if (now - _readySince < 0.6 || now < _nextTry) return; // a child takes a moment to choose

        var animal = rt.Find(Picker.NameOfAnimal);
        var head = animal == null ? null : HeadOf(animal);
        if (head == null) return;
        bool wrong = _wrongDone < _wrongFirst;
        var food = wrong ? First(foods, right: false) : null;
        if (food == null) { wrong = false; food = First(foods, right: true); } // no wrong food left: the right one
        if (food == null) return;
        var from = cam.WorldToScreen(food.GameObject.Position);
        var to = cam.WorldToScreen(head.Value);
        Drag(now, from, to, rt.Time.RealDeltaTime > 0 ? rt.Time.RealDeltaTime : 1 / 60.0);
        if (wrong) _wrongDone++; else { _rightDone = true; _rightAt = now; }
        _nextTry = now + 1.5;
    }

    private double _rightAt;
    private readonly List<DragObject> _foods = new();

    /// <summary>The foods on live objects, in the order they were made (one list for every frame).</summary>
    private List<DragObject> LiveFoods(Runtime rt)
    {
        rt.AllComponents(_foods);
        _foods.RemoveAll(NotLive);
        return _foods;
    }

    private static readonly Predicate<DragObject> NotLive = f => !f.GameObject.Live;

    private static bool AllDraggable(List<DragObject> foods)
    {
        foreach (var f in foods) if (!f.AllowedToDrag) return false;
        return true;
    }

    /// <summary>The first right food (<see cref="DragObject.Food1"/>) or the first wrong one (<see cref="DragObject.Food2"/>).</summary>
    private static DragObject First(List<DragObject> foods, bool right)
    {
        foreach (var f in foods) if (right ? f.Food1 : f.Food2) return f;
        return null;
    }

    private static Vector3? HeadOf(GameObject animal)
    {
        foreach (var o in animal.SelfAndDescendants())
            if (o.Tag == Names.Tags.HeadArea && o.Live) return o.Position;
        return null;
    }

    private void Drag(double now, Vector2 from, Vector2 to, double frame)
    {
        _pending.Enqueue((now, new InputEvent(InputEventType.Down, from.X, from.Y, 0)));
        const int steps = 24;
        for (int i = 1; i <= steps; i++)
        {
            float u = i / (float)steps;
            float e = u * u * (3 - 2 * u);
            var p = Vector2.Lerp(from, to, e) + new Vector2(0, -MathF.Sin(u * MathF.PI) * 40);
            _pending.Enqueue((now + i * frame, new InputEvent(InputEventType.Move, p.X, p.Y, 0)));
        }
        _pending.Enqueue((now + (steps + 6) * frame, new InputEvent(InputEventType.Up, to.X, to.Y, 0)));
    }

    /// <summary>The menu's part of the scripted child (taps the guide after the greeting); true while it acts.</summary>
    public static Func<Runtime, bool> MenuHook;
}
