using TamselBingo.Config;

namespace TamselBingo.Core;

/// <summary>Where a timer is in its life.</summary>
public enum TimerState
{
    /// <summary>Finished or never started; ticks are ignored.</summary>
    Invalid = 0,
    WaitDelay = 1,
    Running = 2,
    Pause = 3,
}

/// <summary>Repeating callbacks on the frame clock, one timer per owner; advanced once per frame by the controller.</summary>
public sealed class TimerManager
{
    private readonly Dictionary<object, Timer> _timers = new(ReferenceEqualityComparer.Instance);

    // Replaced as a whole on every change, so a tick under way runs the steps it started with.
    private Action<float>[] _onUpdate = [];

    /// <summary>Sets up <paramref name="owner"/>'s timer without completion or release actions.</summary>
    public void AddTimer(object owner, float interval, int times, Action? callback, float delay) =>
        AddTimer(owner, interval, times, callback, delay, null, null);

    /// <summary>
    /// Sets up <paramref name="owner"/>'s timer; an owner that already has one gets it set again
    /// with these values, keeping its place in the frame order.
    /// </summary>
    public void AddTimer(object owner, float interval, int times, Action? callback, float delay, Action? onCompleted, Action? onRelease)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_timers.TryGetValue(owner, out var timer))
        {
            timer = new Timer(owner);
            _timers.Add(owner, timer);
            _onUpdate = [.. _onUpdate, timer.Step];
        }
        timer.Set(interval, times, callback, delay, onCompleted, onRelease);
    }

    /// <summary>Removes <paramref name="owner"/>'s timer after running its release action.</summary>
    public void RemoveTimer(object owner)
    {
        if (!_timers.Remove(owner, out var timer)) return;
        timer._onRelease?.Invoke();
        var step = (Action<float>)timer.Step;
        var index = Array.LastIndexOf(_onUpdate, step);
        if (index >= 0) _onUpdate = [.. _onUpdate[..index], .. _onUpdate[(index + 1)..]];
    }

    public void PauseTimer(object owner)
    {
        if (_timers.TryGetValue(owner, out var timer) && timer._curState != TimerState.Invalid) timer._curState = TimerState.Pause;
    }

    /// <summary>Resumes a paused timer; one paused during its delay no longer waits it out.</summary>
    public void ResumeTimer(object owner)
    {
        if (_timers.TryGetValue(owner, out var timer) && timer._curState == TimerState.Pause) timer._curState = TimerState.Running;
    }

    /// <summary>Removes every timer, running each release action.</summary>
    public void ClearTimers()
    {
        foreach (var timer in _timers.Values.ToArray())
        {
            _onUpdate = Array.FindAll(_onUpdate, step => step != (Action<float>)timer.Step);
            timer._onRelease?.Invoke();
        }
        _timers.Clear();
    }

    /// <summary>Advances every timer by one frame of <paramref name="dt"/> seconds, in creation order.</summary>
    public void Tick(float dt)
    {
        foreach (var step in _onUpdate) step(dt);
    }

    /// <summary>The state of <paramref name="owner"/>'s timer, or null when it has none.</summary>
    public TimerState? GetState(object owner) => _timers.TryGetValue(owner, out var timer) ? timer._curState : null;

    /// <summary>One owner's repeating callback.</summary>
    public sealed class Timer(object owner)
    {
        internal readonly object _owner = owner;
        internal Action? _callback;
        internal float _interval;
        internal float _delay;
        internal int _times;
        internal Action? _onCompleted;
        internal Action? _onRelease;
        internal TimerState _curState;
        internal float _curDur;
        internal int _doTimes;

        internal void Set(float interval, int times, Action? callback, float delay, Action? onCompleted, Action? onRelease)
        {
            _curDur = 0;
            _doTimes = 0;
            _interval = interval;
            _times = times;
            _callback = callback;
            _delay = delay;
            _onCompleted = onCompleted;
            _onRelease = onRelease;
            if (delay > 0)
            {
                _curState = TimerState.WaitDelay;
            }
            else
            {
                _curState = TimerState.Running;
                _doTimes = 1;
                _callback?.Invoke();
            }
            CheckCompleted();
        }

        internal void Step(float dt)
        {
            if (_curState is TimerState.Invalid or TimerState.Pause) return;
            _curDur += dt;
            if (_curState == TimerState.WaitDelay && TimeUtil.AtLeast(_curDur, _delay))
            {
                _curState = TimerState.Running;
                _curDur -= _delay;
                Fire();
            }
            if (_curState == TimerState.Running && TimeUtil.AtLeast(_curDur, _interval))
            {
                _curDur -= _interval;
                Fire();
            }
        }

        private void Fire()
        {
            _callback?.Invoke();
            _doTimes++;
            CheckCompleted();
        }

        private void CheckCompleted()
        {
            if (_times > 0 && _doTimes >= _times)
            {
                _onCompleted?.Invoke();
                _curState = TimerState.Invalid;
            }
        }
    }
}
