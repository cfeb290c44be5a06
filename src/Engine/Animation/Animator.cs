using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values and the
/// playing state, which the <see cref="AnimatorSystem"/> advances every frame after the waiting
/// routines. Parameters are read and written by name; a name the controller lacks, or a parameter
/// of another type, logs one warning and changes nothing. Disabling the animator pauses it where
/// it is. A scrubbed state whose parameter has not moved since the last frame is not posed again
/// (its clip's pose is a function of where the clip is), unless the animator was re-enabled, replayed
/// or is cross-fading.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private int layoutVersion = -1;
    // The parameters' values, one entry per parameter of the controller: a single array per
    // animator rather than one per kind, as a figure made for every audience has one.
    private ParameterValue[] values = [];

    private struct ParameterValue
    {
        public float Float;
        public float DampVelocity;
        public int Int;
        public bool Bool;
    }
    private bool warnedNoController;

    private AnimatorState? current;
    private double currentTime;
    private AnimatorState? next;
    private double nextTime;
    private float fadeElapsed;
    private float fadeDuration;
    // Changes whenever the playing state is replaced, so events of a state just left stop firing.
    private int stateGeneration;
    // The last pose applied outside a cross-fade, so a scrubbed state whose parameter has not
    // moved is not posed again: its pose would be the one already there.
    private bool posed;
    private AnimatorState? posedState;
    private Action<AnimationPose>? posedWith;
    private double posedTime;

    internal int systemIndex = -1;

    /// <summary>The state machine played; assigning one starts it afresh with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>Playback rate of every state (1 = as authored; below 0 counts as 0).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState { get { EnsureLayout(); return current; } }

    /// <summary>The state playing; during a cross-fade, the state being left.</summary>
    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>The state being faded into, if a cross-fade runs.</summary>
    public string? NextStateName => next?.Name;

    public bool IsInTransition => next != null;

    public bool IsInState(string stateName) => CurrentState is { } s && s.Name == stateName;

    /// <summary>
    /// How far the current state has played, in passes of its clip: 0.5 halfway through the first
    /// pass, 2.25 a quarter into the third pass of a looping clip; past 1 once a one-shot clip has ended.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var s = CurrentState;
            return s == null ? 0f : (float)(currentTime / s.Clip.Length);
        }
    }

    /// <summary>
    /// Finds the methods the controller's animation events call on this object's components now,
    /// once per component type and event for the process, so that an event's first firing in the
    /// middle of play does not search and compile its call there.
    /// </summary>
    protected internal override void Awake()
    {
        if (controller == null) return;
        var components = GameObject.Components;
        var states = controller.States;
        for (int s = 0; s < states.Count; s++)
        {
            var events = states[s].Clip.Events;
            for (int e = 0; e < events.Count; e++)
            {
                var name = events[e].FunctionName;
                if (string.IsNullOrEmpty(name)) continue;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Animator) AnimationEventInvokers.Get(components[i].GetType(), name);
                }
            }
        }
    }

    protected internal override void OnEnable()
    {
        posed = false;
        GameObject.Host.GetSystem<AnimatorSystem>().Register(this);
    }

    protected internal override void OnDisable() => GameObject.Host.FindSystem<AnimatorSystem>()?.Unregister(this);

    /// <summary>Puts every parameter back to its default and the state machine into its default state.</summary>
    public void Rebind()
    {
        layoutVersion = -1;
        values = [];
        current = null;
        next = null;
        currentTime = nextTime = 0;
        stateGeneration++;
        posed = false;
        EnsureLayout();
    }

    // ---- parameters ----

    public bool HasParameter(string name)
    {
        EnsureLayout();
        return controller != null && controller.HasParameter(name);
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i].Bool = value;
    }

    /// <summary>A boolean's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && values[i].Bool;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterType.Int);
        if (i >= 0) values[i].Int = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? values[i].Int : 0;
    }

    /// <summary>Sets a float at once (and stops any damping of it).</summary>
    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i < 0 || !Finite(name, value)) return;
        values[i].Float = value;
        values[i].DampVelocity = 0f;
    }

    /// <summary>
    /// Moves a float towards <paramref name="value"/> over one frame of <paramref name="deltaTime"/>
    /// seconds, critically damped: called every frame, it covers about 70 % of a step in
    /// <paramref name="dampTime"/> and settles within three times that, smoothly and without
    /// overshooting. A damping time of 0 sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i < 0 || !Finite(name, value)) return;
        if (!(dampTime > 0f) || !float.IsFinite(dampTime))
        {
            values[i].Float = value;
            values[i].DampVelocity = 0f;
            return;
        }
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        values[i].Float = Damp(values[i].Float, value, ref values[i].DampVelocity, dampTime, deltaTime);
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i].Float : 0f;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i].Bool = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i].Bool = false;
    }

    /// <summary>
    /// Critically damped step towards <paramref name="target"/>: the exact solution of a spring
    /// with angular frequency 2.5 / <paramref name="dampTime"/> over <paramref name="dt"/>, stopped at
    /// the target if it would pass it.
    /// </summary>
    internal static float Damp(float current, float target, ref float velocity, float dampTime, float dt)
    {
        float omega = 2.5f / dampTime;
        float decay = MathF.Exp(-omega * dt);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (change != 0f && (change > 0f) == (output < target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    private bool Finite(string name, float value)
    {
        if (float.IsFinite(value)) return true;
        if (controller!.FirstWarning("\u0001nan:" + name))
            Log.Warning($"{GameObject.Name}: animator parameter '{name}' was given {value}; the value is ignored.");
        return false;
    }

    private int Find(string name, AnimatorParameterType type, AnimatorParameterType alsoAccepted = (AnimatorParameterType)(-1))
    {
        EnsureLayout();
        if (controller == null)
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                Log.Warning($"{GameObject.Name}: animator has no controller; parameter '{name}' is ignored.");
            }
            return -1;
        }
        var p = controller.GetParameter(name);
        if (p == null)
        {
            if (controller.FirstWarning(name ?? ""))
                Log.Warning($"{GameObject.Name}: animator controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }
        if (p.Type != type && p.Type != alsoAccepted)
        {
            if (controller.FirstWarning("\u0001type:" + name))
                Log.Warning($"{GameObject.Name}: animator parameter '{name}' is a {p.Type}, not a {type}; the call is ignored.");
            return -1;
        }
        return p.Index;
    }

    /// <summary>Grows the values to the controller's parameters and enters its default state once it has one.</summary>
    private void EnsureLayout()
    {
        if (controller == null) return;
        if (layoutVersion != controller.ParameterVersion)
        {
            var ps = controller.Parameters;
            int old = values.Length;
            Array.Resize(ref values, ps.Count);
            for (int i = old; i < ps.Count; i++)
            {
                values[i].Float = ps[i].DefaultFloat;
                values[i].Int = ps[i].DefaultInt;
                values[i].Bool = ps[i].DefaultBool;
            }
            layoutVersion = controller.ParameterVersion;
        }
        if (current == null && controller.DefaultState != null)
        {
            current = controller.DefaultState;
            currentTime = 0;
        }
    }

    // ---- playing ----

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = StateOrWarn(stateName);
        if (s == null) return;
        current = s;
        currentTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) * s.Clip.Length : 0;
        next = null;
        stateGeneration++;
        posed = false;
    }

    private AnimatorState? StateOrWarn(string stateName)
    {
        EnsureLayout();
        var s = controller?.GetState(stateName);
        if (s == null && (controller == null || controller.FirstWarning("\u0001state:" + stateName)))
            Log.Warning($"{GameObject.Name}: animator controller '{controller?.Name ?? "(none)"}' has no state '{stateName}'.");
        return s;
    }

    private void Enter(AnimatorState state, float fade)
    {
        if (current == null || !(fade > 0f) || !float.IsFinite(fade))
        {
            current = state;
            currentTime = 0;
            next = null;
        }
        else
        {
            if (next != null)
            {
                // A new fade while one runs starts from the state being entered.
                current = next;
                currentTime = nextTime;
            }
            next = state;
            nextTime = 0;
            fadeElapsed = 0f;
            fadeDuration = fade;
        }
        stateGeneration++;
        posed = false;
    }

    /// <summary>One frame of the state machine: time, events, transitions, poses.</summary>
    internal void Evaluate(float deltaTime)
    {
        EnsureLayout();
        if (current == null) return;
        float step = MathF.Max(0f, deltaTime * (float.IsFinite(Speed) ? Speed : 1f));

        var state = current;
        double prevTime = currentTime;
        currentTime = StateTimeAfter(state, currentTime, step);
        if (!FireEvents(state, prevTime, currentTime)) return;

        if (next != null)
        {
            var entering = next;
            double prevNext = nextTime;
            nextTime = StateTimeAfter(entering, nextTime, step);
            if (!FireEvents(entering, prevNext, nextTime)) return;
            fadeElapsed += step;
            if (fadeElapsed >= fadeDuration)
            {
                current = next;
                currentTime = nextTime;
                next = null;
            }
        }
        else
        {
            TakeTransition(state, prevTime / state.Clip.Length, currentTime / state.Clip.Length);
        }
        ApplyPoses();
    }

    private double StateTimeAfter(AnimatorState state, double time, float step)
    {
        if (state.TimeParameter != null)
        {
            var p = state.TimeParameterIn(controller!);
            float n = p is { Type: AnimatorParameterType.Float } ? values[p.Index].Float : 0f;
            return System.Math.Clamp(n, 0f, 1f) * (double)state.Clip.Length;
        }
        return time + step * MathF.Max(0f, state.Speed);
    }

    // ---- transitions ----

    private void TakeTransition(AnimatorState state, double prevNormalized, double normalized)
    {
        var any = controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Holds(t, state, prevNormalized, normalized)) { Take(t); return; }
        }
        var own = state.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t, state, prevNormalized, normalized)) { Take(t); return; }
        }
    }

    private bool Holds(AnimatorTransition t, AnimatorState state, double prevNormalized, double normalized)
    {
        if (t.WaitsForExitTime && !ExitTimeReached(t.ExitTime, state, prevNormalized, normalized)) return false;
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            if (!Holds(cs[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// A one-shot (or scrubbed) state has reached its exit time once it has played that far; a
    /// looping state reaches it each time a pass crosses it.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, AnimatorState state, double prev, double now)
    {
        if (!state.Clip.Loop || state.TimeParameter != null) return now >= exitTime;
        return now >= exitTime && System.Math.Floor(now - exitTime) > System.Math.Floor(prev - exitTime);
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = c.Parameter.Index;
        return c.Mode switch
        {
            AnimatorConditionMode.If => values[i].Bool,
            AnimatorConditionMode.IfNot => !values[i].Bool,
            AnimatorConditionMode.Equals => values[i].Int == (int)c.Threshold,
            AnimatorConditionMode.NotEquals => values[i].Int != (int)c.Threshold,
            AnimatorConditionMode.Greater => c.Parameter.Type == AnimatorParameterType.Int ? values[i].Int > c.Threshold : values[i].Float > c.Threshold,
            AnimatorConditionMode.Less => c.Parameter.Type == AnimatorParameterType.Int ? values[i].Int < c.Threshold : values[i].Float < c.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i].Parameter.Type == AnimatorParameterType.Trigger) values[cs[i].Parameter.Index].Bool = false;
        }
        Enter(t.Destination, t.Duration);
    }

    // ---- events ----

    /// <summary>Fires the events of <paramref name="state"/> crossed between two state times; false if an event replaced the state or stopped the animator.</summary>
    private bool FireEvents(AnimatorState state, double from, double to)
    {
        var clip = state.Clip;
        if (clip.Events.Count == 0 || !(to > from)) return true;
        double len = clip.Length;
        int generation = stateGeneration;
        if (!clip.Loop || state.TimeParameter != null)
            return FireWindow(clip, from, to, generation);

        long first = (long)System.Math.Floor(from / len);
        long last = (long)System.Math.Floor(to / len);
        // A very short looping clip in a long frame: the passes beyond a few are skipped.
        if (last - first > 8) first = last - 8;
        for (long k = first; k <= last; k++)
        {
            double start = k * len;
            double a = System.Math.Max(from - start, 0);
            double b = System.Math.Min(to - start, len);
            if (!FireWindow(clip, a, b, generation)) return false;
        }
        return true;
    }

    /// <summary>Events at a time in [<paramref name="a"/>, <paramref name="b"/>), and those at the clip's end when the window reaches it.</summary>
    private bool FireWindow(AnimationClip clip, double a, double b, int generation)
    {
        var events = clip.Events;
        double len = clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t < a) continue;
            if (t >= b && !(t >= len && b >= len && a < len)) break;
            Fire(e, clip);
            if (generation != stateGeneration || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void Fire(AnimationEvent e, AnimationClip clip)
    {
        if (e.Callback != null)
        {
            try { e.Callback(); }
            catch (Exception ex) { GameObject.Host.ReportFault(this, $"animation event of clip '{clip.Name}' at {e.Time}s", ex); }
        }
        if (string.IsNullOrEmpty(e.FunctionName)) return;
        int receivers = 0;
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Animator || c.IsDestroyed || !c.Enabled) continue;
            var invoke = AnimationEventInvokers.Get(c.GetType(), e.FunctionName);
            if (invoke == null) continue;
            receivers++;
            try { invoke(c, e); }
            catch (Exception ex) { GameObject.Host.ReportFault(c, $"animation event {e.FunctionName}", ex); }
        }
        if (receivers == 0 && !e.warnedNoReceiver)
        {
            e.warnedNoReceiver = true;
            Log.Warning($"{GameObject.Name}: animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver.");
        }
    }

    // ---- poses ----

    private void ApplyPoses()
    {
        if (current == null) return;
        if (next == null)
        {
            var state = current;
            if (posed && state.TimeParameter != null && posedState == state && posedWith == state.Clip.Pose
                && BitConverter.DoubleToInt64Bits(posedTime) == BitConverter.DoubleToInt64Bits(currentTime)) return;
            posed = Pose(state, currentTime, 1f, 1f);
            posedState = state;
            posedWith = state.Clip.Pose;
            posedTime = currentTime;
            return;
        }
        posed = false;
        float w = fadeDuration > 0f ? System.Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        Pose(current, currentTime, 1f - w, 1f);
        if (next != null) Pose(next, nextTime, w, w);
    }

    /// <summary>Calls the clip's pose; false if it has none or it failed.</summary>
    private bool Pose(AnimatorState state, double stateTime, float weight, float blend)
    {
        var clip = state.Clip;
        var pose = clip.Pose;
        if (pose == null) return false;
        double len = clip.Length;
        double local = clip.Loop && state.TimeParameter == null ? stateTime % len : System.Math.Min(stateTime, len);
        try
        {
            pose(new AnimationPose(this, clip, (float)local, (float)(local / len), stateTime, weight, blend));
            return true;
        }
        catch (Exception ex)
        {
            GameObject.Host.ReportFault(this, $"pose of clip '{clip.Name}'", ex);
            return false;
        }
    }
}
