namespace Kiln.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> plays: parameters, states with clips, transitions (per state
/// and from any state) and trigger overlays. Built in code, shared by every animator that uses it (also
/// across engines on other threads); names are resolved once, on first use, and bad names are logged then.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly List<AnimatorOverlay> overlays = new();
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    readonly object resolveGate = new();
    // Set only once every index is written, so a second thread never plays a half-resolved definition.
    volatile bool resolved;

    /// <param name="skeleton">The joints its clips pose; null: only the animated object itself.</param>
    public AnimatorController(string name, RigSkeleton? skeleton = null)
    {
        Name = name;
        Skeleton = skeleton ?? RigSkeleton.RootOnly;
    }

    public string Name { get; }
    /// <summary>The joints an animator playing this binds below itself.</summary>
    public RigSkeleton Skeleton { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public IReadOnlyList<AnimatorOverlay> Overlays => overlays;
    /// <summary>The state an animator enters when it starts or is re-enabled; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(name))
        {
            Log.Warning($"Animator controller '{Name}': parameter '{name}' declared twice; the first one stays");
            return this;
        }
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        resolved = false;
        return this;
    }

    public AnimatorController Float(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController Int(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController Bool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (stateIndex.ContainsKey(name))
        {
            Log.Warning($"Animator controller '{Name}': state '{name}' declared twice; the first one stays");
            return state;
        }
        stateIndex[name] = states.Count;
        states.Add(state);
        DefaultState ??= name;
        resolved = false;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorTransition transition)
    {
        anyState.Add(transition);
        resolved = false;
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration, params AnimatorCondition[] conditions) =>
        AddAnyStateTransition(new AnimatorTransition(destination, duration, conditions));

    public AnimatorController AddOverlay(string trigger, AnimationClip clip, float weight = 1f)
    {
        overlays.Add(new AnimatorOverlay(trigger, clip, weight));
        resolved = false;
        return this;
    }

    public int FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;
    public int FindState(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;
    internal int DefaultStateIndex { get; private set; }

    /// <summary>Resolves every name to its index once; transitions to unknown states are dropped with a log line.</summary>
    internal void Resolve()
    {
        if (resolved) return;
        lock (resolveGate)
        {
            if (resolved) return;
            int defaultIndex = DefaultState == null ? -1 : FindState(DefaultState);
            if (DefaultState != null && defaultIndex < 0)
            {
                Log.Warning($"Animator controller '{Name}': default state '{DefaultState}' does not exist; using the first state");
                defaultIndex = states.Count > 0 ? 0 : -1;
            }
            var speedIndices = new int[states.Count];
            var stateLists = new List<(AnimatorTransition, int, int[])>[states.Count];
            for (int i = 0; i < states.Count; i++)
            {
                var s = states[i];
                speedIndices[i] = s.SpeedParameter == null ? -1 : ResolveParameter(s.SpeedParameter, $"speed of state '{s.Name}'");
                stateLists[i] = ResolveList(s.TransitionList, $"state '{s.Name}'");
            }
            var anyList = ResolveList(anyState, "any state");
            var triggerIndices = new int[overlays.Count];
            for (int i = 0; i < overlays.Count; i++)
            {
                var o = overlays[i];
                int t = ResolveParameter(o.Trigger, $"overlay '{o.Clip.Name}'");
                if (t >= 0 && parameters[t].Type != AnimatorParameterType.Trigger)
                {
                    Log.Warning($"Animator controller '{Name}': overlay '{o.Clip.Name}' needs a trigger, '{o.Trigger}' is a {parameters[t].Type}");
                    t = -1;
                }
                triggerIndices[i] = t;
            }

            // Everything is worked out: now write it where the animators read it.
            DefaultStateIndex = defaultIndex;
            for (int i = 0; i < states.Count; i++)
            {
                states[i].SpeedParameterIndex = speedIndices[i];
                Publish(states[i].TransitionList, stateLists[i]);
            }
            Publish(anyState, anyList);
            for (int i = 0; i < overlays.Count; i++) overlays[i].TriggerIndex = triggerIndices[i];
            resolved = true;
        }
    }

    // The transitions that lead somewhere, with their destination and condition indices, not yet written.
    List<(AnimatorTransition Transition, int Destination, int[] Parameters)> ResolveList(List<AnimatorTransition> list, string owner)
    {
        var kept = new List<(AnimatorTransition, int, int[])>(list.Count);
        foreach (var t in list)
        {
            int destination = FindState(t.Destination);
            if (destination < 0)
            {
                Log.Warning($"Animator controller '{Name}': transition from {owner} to unknown state '{t.Destination}' dropped");
                continue;
            }
            var idx = new int[t.Conditions.Length];
            for (int c = 0; c < idx.Length; c++)
                idx[c] = ResolveParameter(t.Conditions[c].Parameter, $"transition {owner} -> '{t.Destination}'");
            kept.Add((t, destination, idx));
        }
        return kept;
    }

    static void Publish(List<AnimatorTransition> list, List<(AnimatorTransition Transition, int Destination, int[] Parameters)> kept)
    {
        list.Clear();
        foreach (var (t, destination, idx) in kept)
        {
            t.DestinationIndex = destination;
            t.ParameterIndices = idx;
            list.Add(t);
        }
    }

    int ResolveParameter(string name, string user)
    {
        int i = FindParameter(name);
        if (i < 0) Log.Warning($"Animator controller '{Name}': {user} uses unknown parameter '{name}' (never holds)");
        return i;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
