using System.Numerics;
using LaneMerge.Engine.Rendering;
using LaneMerge.Engine.Scenes;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Reads the battle as the eye should see it each drawn frame: which objects are figures, bases or shots of
/// which side, when a base was hit or arrived, who died, and where currency was earned. It only reads the
/// marks and the match view the game writes; every timer runs on game time, so a paused match holds its marks still.
/// </summary>
public sealed class BattleMarks
{
    public const float RiseSeconds = 0.5f;
    public const float RiseHeight = 1f;
    public const float FlashSeconds = 0.16f;
    public const float RewardSeconds = 1.1f;
    public const int MaxRewards = 24;

    private readonly Application _app;
    private readonly Dictionary<SceneObject, BattleMark> _marks = new(ReferenceEqualityComparer.Instance);
    private readonly List<BattleMark> _visible = new();
    private readonly List<FloatingReward> _rewards = new(MaxRewards);
    private int _frame = int.MinValue;
    private int _lastMoney = int.MinValue;
    private int _moneyMatch;
    private int _earnedByDeaths;
    private int _made;

    public BattleMarks(Application app) => _app = app;

    /// <summary>The battle objects drawn this frame, each once.</summary>
    public IReadOnlyList<BattleMark> Visible => _visible;

    public IReadOnlyList<FloatingReward> Rewards => _rewards;

    /// <summary>Height a base is lifted by, <paramref name="t"/> seconds after it arrived: up and back down.</summary>
    public static float Lift(float t) => t >= RiseSeconds ? 0f : RiseHeight * MathF.Sin(MathF.PI * t / RiseSeconds);

    /// <summary>How white a hit object is, <paramref name="t"/> seconds after the hit.</summary>
    public static float Flash(float t) => t >= FlashSeconds ? 0f : 1f - (t / FlashSeconds);

    /// <summary>The battle object a drawn piece belongs to: the nearest object up its chain that its template marked as one.</summary>
    public static SceneObject? RootOf(SceneObject piece)
    {
        for (var t = piece.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetPart<RenderMark>() is { IsBattleObject: true })
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>A merge's burst, which also sends a ring over the ground.</summary>
    public static bool IsMergeBurst(SceneObject o) => o.GetPart<RenderMark>() is { Kind: MarkKind.MergeBurst };

    /// <summary>Starts a drawn frame: ages the marks by the frame's game time.</summary>
    public void BeginFrame()
    {
        _frame = _app.Time.FrameCount;
        _visible.Clear();
        _earnedByDeaths = 0;
        float dt = _app.Time.DeltaTime;
        for (int i = _rewards.Count - 1; i >= 0; i--)
        {
            var r = _rewards[i];
            r.Age += dt;
            if (r.Age >= RewardSeconds)
            {
                _rewards.RemoveAt(i);
            }
            else
            {
                _rewards[i] = r;
            }
        }
    }

    /// <summary>
    /// Makes the mark of every battle object of the scene, shown or still pooled, and room to list them all, so
    /// a drawn frame allocates nothing when they come out; marks of destroyed objects are let go.
    /// </summary>
    public void Prepare(Scene scene)
    {
        foreach (var (root, _) in _marks)
        {
            if (root.IsDestroyed)
            {
                _marks.Remove(root);
            }
        }

        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed && RootOf(objects[i]) is { } root)
            {
                MarkOf(root);
            }
        }

        _visible.EnsureCapacity(_marks.Count);
    }

    /// <summary>The mark of a battle object, updated once per frame on its first visit.</summary>
    public BattleMark Visit(SceneObject root)
    {
        var mark = MarkOf(root);

        if (mark.LastSeenFrame == _frame)
        {
            return mark;
        }

        float dt = _app.Time.DeltaTime;
        bool arrived = mark.LastSeenFrame < _frame - 1;
        mark.LastSeenFrame = _frame;
        _visible.Add(mark);

        mark.SinceArrival = arrived ? 0f : Add(mark.SinceArrival, dt);
        mark.SinceHit = Add(mark.SinceHit, dt);
        float empty = mark.Empty;
        if (arrived)
        {
            mark.TrailCount = 0;
            mark.WasFalling = false;
        }
        else if (empty > mark.LastEmpty + 0.0001f)
        {
            mark.SinceHit = 0f;
        }

        mark.LastEmpty = empty;
        if (mark.Kind == MarkKind.Projectile && (arrived || dt > 0f))
        {
            mark.PushTrail(root.Transform.Position);
        }

        if (mark.IsFallingBack && !mark.WasFalling && mark.Kind == MarkKind.EnemyUnit)
        {
            OnEnemyDied(mark);
        }

        mark.WasFalling = mark.IsFallingBack;

        return mark;
    }

    /// <summary>Ends a drawn frame: currency that no death explains (a win, a closed line) rises from the money display.</summary>
    public void EndFrame()
    {
        var view = _app.GetService<MatchView>();
        if (view.Scene is null)
        {
            return;
        }

        int money = view.Currency;
        if (view.Match != _moneyMatch)
        {
            // A new level scene: its starting money is no reward.
            _moneyMatch = view.Match;
            _lastMoney = money;
            return;
        }

        int rest = money - _lastMoney - _earnedByDeaths;
        _lastMoney = money;
        if (rest > 0 && _app.Time.DeltaTime > 0f)
        {
            AddReward(new FloatingReward(Vector3.Zero, true, rest, 0f));
        }
    }

    private BattleMark MarkOf(SceneObject root)
    {
        if (!_marks.TryGetValue(root, out var mark))
        {
            // Phases spread by the golden ratio in the order the scene made its objects: the same run draws the
            // same crowd in every build, which an object's identity hash does not promise.
            mark = new BattleMark(root, root.GetPart<RenderMark>()) { Phase = (float)(_made++ * 0.6180339887 % 1.0) };
            _marks[root] = mark;
        }

        return mark;
    }

    private static float Add(float a, float dt) => a >= float.MaxValue / 2f ? a : a + dt;

    private void OnEnemyDied(BattleMark mark)
    {
        int amount = mark.Reward;
        if (amount <= 0)
        {
            return;
        }

        _earnedByDeaths += amount;
        AddReward(new FloatingReward(mark.Root.Transform.Position + new Vector3(0f, 1.2f, 0f), false, amount, 0f));
    }

    private void AddReward(FloatingReward reward)
    {
        if (_rewards.Count >= MaxRewards)
        {
            _rewards.RemoveAt(0);
        }

        _rewards.Add(reward);
    }
}
