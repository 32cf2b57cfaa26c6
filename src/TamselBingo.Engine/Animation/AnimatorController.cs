/*
 * Turns loose animator data into index-based arrays so that playback need not look up names. The
 * controller constructor works in a fixed order: parameters, clips, state names, then states with
 * their transitions, because each step resolves names against tables filled by the earlier ones.
 * Clips compile their own curves and events, and curves answer time lookups through Locate. Bad
 * entries cost a warning and are dropped or given a fallback, so construction goes on with what is
 * left.
 */
using System.Globalization;

namespace TamselBingo.Engine.Animation;

/// <summary>
/// An animator controller checked and laid out for playing: names resolved to indexes,
/// keys sorted into arrays. Built once from <see cref="AnimatorControllerData"/>; faults
/// in the data (unknown states, clips or parameters) are logged and the bad parts left out.
/// </summary>
internal sealed class AnimatorController
{
    public AnimatorController(AnimatorControllerData data)
    {
        Name = data.Name;
        // Ordinal comparison makes names case-sensitive: "Open" and "open" are two parameters.
        // When a name repeats, the first entry wins.
        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var ps = new List<AnimatorParameterData>();
        foreach (var p in data.Parameters ?? [])
        {
            if (p is null || string.IsNullOrEmpty(p.Name) || paramIndex.ContainsKey(p.Name))
            {
                Log.Warning($"animator '{Name}': parameter '{p?.Name}' left out (empty or repeated name)");
                continue;
            }
            // The count before the add is the position the parameter is about to take, so this
            // index also fits ParameterTypes and ParameterDefaults.
            paramIndex[p.Name] = ps.Count;
            ps.Add(p);
        }
        ParameterIndex = paramIndex;
        ParameterTypes = ps.Select(p => p.Type).ToArray();
        // A trigger starts unset even if its data has DefaultBool true.
        ParameterDefaults = ps.Select(p => p.Type == AnimatorParameterType.Bool && p.DefaultBool).ToArray();

        var clips = new Dictionary<string, CompiledClip>(StringComparer.Ordinal);
        foreach (var c in data.Clips ?? [])
        {
            if (c is null || string.IsNullOrEmpty(c.Name) || clips.ContainsKey(c.Name))
            {
                Log.Warning($"animator '{Name}': clip '{c?.Name}' left out (empty or repeated name)");
                continue;
            }
            clips[c.Name] = new CompiledClip(Name, c);
        }

        // Every state gets its index before any transition is compiled, so a state may lead to one
        // listed later. StateIndex and ParameterIndex must be assigned by then, as
        // CompileTransitions reads both.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var stateData = new List<AnimatorStateData>();
        foreach (var s in data.States ?? [])
        {
            if (s is null || string.IsNullOrEmpty(s.Name) || stateIndex.ContainsKey(s.Name))
            {
                Log.Warning($"animator '{Name}': state '{s?.Name}' left out (empty or repeated name)");
                continue;
            }
            stateIndex[s.Name] = stateData.Count;
            stateData.Add(s);
        }
        StateIndex = stateIndex;
        States = new CompiledState[stateData.Count];
        for (var i = 0; i < stateData.Count; i++)
        {
            var s = stateData[i];
            CompiledClip? clip = null;
            // An empty clip name is a valid state without a clip and passes silently; a name that
            // isn't found also leaves the clip null, but with a warning.
            if (!string.IsNullOrEmpty(s.Clip) && !clips.TryGetValue(s.Clip, out clip))
                Log.Warning($"animator '{Name}': state '{s.Name}' names a missing clip '{s.Clip}'; it plays none");
            var speed = s.Speed;
            // Zero is accepted and kept; negative, NaN and infinite speeds become 1.
            if (!float.IsFinite(speed) || speed < 0f)
            {
                Log.Warning($"animator '{Name}': state '{s.Name}' speed {speed} read as 1");
                speed = 1f;
            }
            States[i] = new CompiledState(s.Name, clip, speed, CompileTransitions(s.Transitions, $"state '{s.Name}'"));
        }
        AnyState = CompileTransitions(data.AnyStateTransitions, "any state");

        // With no states this is -1, so check it before indexing States. A missing default name
        // leaves the value set here.
        DefaultState = States.Length > 0 ? 0 : -1;
        if (!string.IsNullOrEmpty(data.DefaultState))
        {
            if (stateIndex.TryGetValue(data.DefaultState, out var d)) DefaultState = d;
            else Log.Warning($"animator '{Name}': default state '{data.DefaultState}' is missing; the first state is used");
        }
    }

    public string Name { get; }
    public Dictionary<string, int> ParameterIndex { get; }
    public AnimatorParameterType[] ParameterTypes { get; }
    public bool[] ParameterDefaults { get; }
    public Dictionary<string, int> StateIndex { get; }
    public CompiledState[] States { get; }
    public CompiledTransition[] AnyState { get; }
    public int DefaultState { get; }

    /// <summary>
    /// Resolves target and parameter names to indexes, keeping the list's order because transitions
    /// are checked in that order. A null list gives an empty array.
    /// </summary>
    private CompiledTransition[] CompileTransitions(List<AnimatorTransitionData>? list, string from)
    {
        var result = new List<CompiledTransition>();
        foreach (var t in list ?? [])
        {
            // A null target is looked up as "", which can't match since empty state names were
            // refused.
            if (t is null || !StateIndex.TryGetValue(t.To ?? "", out var to))
            {
                Log.Warning($"animator '{Name}': transition from {from} to missing state '{t?.To}' left out");
                continue;
            }
            var conditions = new List<(int, AnimatorConditionMode)>();
            var ok = true;
            foreach (var c in t.Conditions ?? [])
            {
                if (c is null || !ParameterIndex.TryGetValue(c.Parameter ?? "", out var p))
                {
                    Log.Warning($"animator '{Name}': transition from {from} to '{t.To}' uses missing parameter '{c?.Parameter}'; left out");
                    // One unknown parameter drops the whole transition. Leaving out just the
                    // condition would let the transition fire more easily than its data says.
                    ok = false;
                    break;
                }
                conditions.Add((p, c.Mode));
            }
            if (!ok) continue;
            // A negative or non-finite exit time becomes 1, the end of one pass, without a
            // warning. The value is kept even when HasExitTime is false.
            var exit = float.IsFinite(t.ExitTime) && t.ExitTime >= 0f ? t.ExitTime : 1f;
            result.Add(new CompiledTransition(to, conditions.ToArray(), t.HasExitTime, exit, t.CanTransitionToSelf));
        }
        return result.ToArray();
    }
}

internal sealed record CompiledState(string Name, CompiledClip? Clip, float Speed, CompiledTransition[] Transitions)
{
    public float Length => Clip?.Length ?? 0f;
}

/// <summary>
/// To indexes the controller's States, and each Parameter indexes its ParameterTypes and
/// ParameterDefaults.
/// </summary>
internal sealed record CompiledTransition(int To, (int Parameter, AnimatorConditionMode Mode)[] Conditions, bool HasExitTime, float ExitTime, bool CanTransitionToSelf);

/// <summary>A clip with its keys in arrays and its events in time order.</summary>
internal sealed class CompiledClip
{
    public CompiledClip(string controller, AnimationClipData data)
    {
        Name = data.Name;
        Loop = data.Loop;
        var curves = new List<CompiledCurve>();
        var last = 0f;
        foreach (var c in data.Curves ?? [])
        {
            // Drops null keys and those with a negative or non-finite time. The sort is stable, so
            // keys sharing a time keep their data order. A null curve yields no keys and is left
            // out below.
            var keys = (c?.Keys ?? []).Where(k => k is not null && float.IsFinite(k.Time) && k.Time >= 0f).OrderBy(k => k.Time).ToArray();
            if (c is null || keys.Length == 0)
            {
                Log.Warning($"animator '{controller}': clip '{Name}' has a curve without usable keys ({c?.Path}/{c?.Property}); left out");
                continue;
            }
            curves.Add(new CompiledCurve(c, keys));
            last = MathF.Max(last, keys[^1].Time);
        }
        Curves = curves.ToArray();
        var events = (data.Events ?? []).Where(e => e is not null && !string.IsNullOrEmpty(e.Name) && float.IsFinite(e.Time) && e.Time >= 0f)
            .OrderBy(e => e.Time).ToArray();
        if (events.Length != (data.Events?.Count ?? 0))
            Log.Warning($"animator '{controller}': clip '{Name}' has events without a name or a time; left out");
        EventTimes = events.Select(e => e.Time).ToArray();
        EventNames = events.Select(e => e.Name).ToArray();
        foreach (var t in EventTimes) last = MathF.Max(last, t);
        // A positive finite length from the data wins, even if shorter than the content. With keys
        // up to 0.5 s and an event at 0.8 s, a length of 0 gives 0.8, while 0.6 stays 0.6 and the
        // event is warned about below.
        Length = float.IsFinite(data.Length) && data.Length > 0f ? data.Length : last;
        for (var i = 0; i < EventTimes.Length; i++)
        {
            // This only warns: the late event stays in both arrays, which must keep matching
            // indexes.
            if (EventTimes[i] > Length)
                Log.Warning($"animator '{controller}': clip '{Name}' event '{EventNames[i]}' at {EventTimes[i].ToString(CultureInfo.InvariantCulture)} s lies past its end and never fires");
        }
    }

    public string Name { get; }
    public bool Loop { get; }
    public float Length { get; }
    public CompiledCurve[] Curves { get; }
    public float[] EventTimes { get; }
    public string[] EventNames { get; }
}

/// <summary>One property's keys as arrays.</summary>
internal sealed class CompiledCurve
{
    public CompiledCurve(AnimationCurveData data, KeyframeData[] keys)
    {
        Path = data.Path ?? "";
        Property = data.Property;
        // Active and Sprite step whatever interpolation the data asks for, as there is nothing to
        // blend between their keys.
        Stepped = data.Interpolation == CurveInterpolation.Step || data.Property is AnimatedProperty.Active or AnimatedProperty.Sprite;
        Times = keys.Select(k => k.Time).ToArray();
        Xs = keys.Select(k => k.Value).ToArray();
        // True as soon as one key has a Y; the other keys then rely on the fill-in values of Ys.
        HasY = keys.Any(k => k.Y.HasValue);
        // A missing Y copies the value for scale, so a key of 1.5 scales to (1.5, 1.5); for other
        // properties it becomes 0.
        Ys = keys.Select(k => k.Y ?? (data.Property == AnimatedProperty.Scale ? k.Value : 0f)).ToArray();
        Sprites = keys.Select(k => k.Sprite).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public bool Stepped { get; }
    public float[] Times { get; }
    public float[] Xs { get; }
    public float[] Ys { get; }
    public bool HasY { get; }
    public string?[] Sprites { get; }

    /// <summary>The key index at or before <paramref name="t"/> and the blend towards the next key.</summary>
    public int Locate(float t, out float blend)
    {
        blend = 0f;
        // Times outside the keys hold the first or last key with blend 0, so a caller has no next
        // key to read there. Needs at least one key, which CompiledClip ensures.
        if (t <= Times[0]) return 0;
        var last = Times.Length - 1;
        if (t >= Times[last]) return last;
        // Since t lies before the last key, the scan stops before running off the array. With keys
        // at 0, 0.5 and 1, t = 0.75 gives index 1 and blend 0.5. Between the ends, keys sharing a
        // time resolve to the last of them.
        var i = 0;
        while (Times[i + 1] <= t) i++;
        // A stepped curve leaves blend at 0, which holds the key's value until the next one.
        if (!Stepped)
        {
            var span = Times[i + 1] - Times[i];
            blend = span > 0f ? (t - Times[i]) / span : 1f;
        }
        return i;
    }
}
