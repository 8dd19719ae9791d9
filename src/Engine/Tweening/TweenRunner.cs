using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Advances every tween of one world. Lives on a hidden engine object (no scene owns it, scene loads
/// keep it) that is made when the world's first tween starts. Tweens advance in start order in the
/// per-frame phase; tweens started during that pass, from completion actions for example, join from
/// the next frame. A failing completion action is logged as an error and the others still run.
/// </summary>
internal sealed class TweenRunner : Component
{
    internal const string ObjectName = "Tweens";

    private readonly List<Tween> _active = new();
    private readonly List<Tween> _joining = new();
    private bool _advancing;

    /// <summary>Tweens started and not yet dropped (ended ones are dropped at the runner's next update).</summary>
    public int Count => _active.Count + _joining.Count;

    /// <summary>The world's runner, made on first use (and again if something destroyed it).</summary>
    public static TweenRunner For(World world)
    {
        var runner = world.GetService<TweenRunner>();
        if (runner.IsAlive()) return runner;
        var host = world.CreateObject(ObjectName);
        host.HideFromScenes();
        runner = host.Add<TweenRunner>();
        world.SetService(runner);
        return runner;
    }

    public void Add(Tween tween)
    {
        if (_advancing) _joining.Add(tween);
        else _active.Add(tween);
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many were running.</summary>
    public int KillAll(Transform target, bool complete)
    {
        int n = KillIn(_active, target, complete);
        return n + KillIn(_joining, target, complete);
    }

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>One update: advance every running tween by <paramref name="dt"/> seconds and drop the ended ones.</summary>
    internal void Advance(float dt)
    {
        int frame = Time.FrameCount;
        _advancing = true;
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.IsRunning && tween.StartFrame != frame)
            {
                try
                {
                    tween.Advance(dt);
                }
                catch (Exception ex)
                {
                    Log.Error($"A tween of '{tween.Target.SceneObject.Name}' failed: {ex}");
                }
            }
            if (tween.IsRunning) _active[kept++] = tween;
        }
        _active.RemoveRange(kept, _active.Count - kept);
        _advancing = false;
        if (_joining.Count > 0)
        {
            _active.AddRange(_joining);
            _joining.Clear();
        }
    }

    private static int KillIn(List<Tween> list, Transform target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (!tween.IsRunning || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            n++;
        }
        return n;
    }
}
