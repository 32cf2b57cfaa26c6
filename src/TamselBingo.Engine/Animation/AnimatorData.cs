namespace TamselBingo.Engine.Animation;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Bool,

    /// <summary>Set by SetTrigger, consumed by the first transition that uses it.</summary>
    Trigger,
}

/// <summary>How a transition condition reads its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool is false (never true of a trigger).</summary>
    IfNot,
}

/// <summary>A node property a clip curve drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y) in the parent's space.</summary>
    LocalPosition,
    AnchoredPosition,

    /// <summary>Local scale (x, y); a key without Y scales both axes.</summary>
    Scale,

    /// <summary>Z rotation in degrees.</summary>
    Rotation,

    /// <summary>Alpha of the target's CanvasGroup, else of its Graphic colour.</summary>
    Alpha,

    /// <summary>Active when the value is not zero; always stepped.</summary>
    Active,

    /// <summary>The target Image's sprite ("Atlas/Name"); always stepped.</summary>
    Sprite,
}

/// <summary>How values between two keys are found.</summary>
public enum CurveInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>An animator: its parameters, states, clips and the transitions from any state.</summary>
public sealed class AnimatorControllerData
{
    public string Name { get; set; } = "";
    public List<AnimatorParameterData> Parameters { get; set; } = [];
    public List<AnimatorStateData> States { get; set; } = [];

    /// <summary>The state entered first; the first state when left empty.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Transitions checked before the current state's own, whatever the state.</summary>
    public List<AnimatorTransitionData> AnyStateTransitions { get; set; } = [];

    public List<AnimationClipData> Clips { get; set; } = [];
}

/// <summary>A named parameter with its starting value.</summary>
public sealed class AnimatorParameterData
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public bool DefaultBool { get; set; }
}

/// <summary>A state plays one clip (or none) and leaves by its transitions, checked in order.</summary>
public sealed class AnimatorStateData
{
    public string Name { get; set; } = "";

    /// <summary>Name of a clip of the controller; a state without one just waits for a transition.</summary>
    public string? Clip { get; set; }

    /// <summary>Playback rate of the clip.</summary>
    public float Speed { get; set; } = 1f;

    public List<AnimatorTransitionData> Transitions { get; set; } = [];
}

/// <summary>A switch to another state when every condition holds (and the exit time passed, when it has one).</summary>
public sealed class AnimatorTransitionData
{
    /// <summary>The state to enter.</summary>
    public string To { get; set; } = "";

    public List<AnimatorConditionData> Conditions { get; set; } = [];

    /// <summary>When set, the transition waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the state (1 = end of one pass of its clip).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For a transition from any state: whether it may re-enter the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
}

/// <summary>One condition of a transition.</summary>
public sealed class AnimatorConditionData
{
    public string Parameter { get; set; } = "";
    public AnimatorConditionMode Mode { get; set; }
}

/// <summary>Keyframed properties of nodes below the animator, plus named events at times.</summary>
public sealed class AnimationClipData
{
    public string Name { get; set; } = "";

    /// <summary>Length in seconds; when zero, the time of the last key or event.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }
    public List<AnimationCurveData> Curves { get; set; } = [];
    public List<AnimationEventData> Events { get; set; } = [];
}

/// <summary>The keys of one property of one node.</summary>
public sealed class AnimationCurveData
{
    /// <summary>Child path from the animator's node ("Panel/Title"); empty for the node itself.</summary>
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }
    public CurveInterpolation Interpolation { get; set; }

    /// <summary>Keys in time order.</summary>
    public List<KeyframeData> Keys { get; set; } = [];
}

/// <summary>One key of a curve.</summary>
public sealed class KeyframeData
{
    public float Time { get; set; }

    /// <summary>The scalar value, or the x of a vector property.</summary>
    public float Value { get; set; }

    /// <summary>The y of a vector property; a scale key without it is uniform.</summary>
    public float? Y { get; set; }

    /// <summary>Sprite keys: "Atlas/Name".</summary>
    public string? Sprite { get; set; }
}

/// <summary>A named moment of a clip; the name selects a handler registered on the animator.</summary>
public sealed class AnimationEventData
{
    public float Time { get; set; }
    public string Name { get; set; } = "";
}
