using System.Numerics;

namespace Ringside.Engine;

internal sealed partial class AnimatorRuntime
{
    /// <summary>One frame: transitions, time, pose, curves and root motion per layer; then events; then the IK pass. A culled animator, or one whose pose is held, leaves out the pose and IK.</summary>
    internal void Evaluate(float dt)
    {
        bool posed = !owner.PoseHeld && (owner.CullingMode == AnimatorCullingMode.AlwaysAnimate || !owner.World.Unseen);
        var rootMotion = Vector3.Zero;
        // Upper layers blend over the base layer's pose, or over the rest pose when the base layer has no state.
        Array.Copy(restRotations, poseRotations, bones.Length);
        Array.Copy(restPositions, posePositions, bones.Length);
        for (int li = 0; li < Layers.Length; li++)
        {
            var layer = Layers[li];
            if (layer.Current.State == null) continue;
            Step(layer, dt);
            float weight = li == 0 ? 1f : Mathx.Clamp01(layer.Layer.Weight);
            if (posed && weight > 0f) SamplePose(li == 0, weight);
            if (li == 0)
            {
                WriteCurves();
                rootMotion = RootMotion();
            }
            QueueEvents();
        }
        if (posed) ApplyPose();
        if (rootMotion != Vector3.Zero) MoveRoot(rootMotion);
        owner.DeltaPosition = rootMotion;
        DispatchEvents();
        if (posed) Ik.Run(owner);
    }

    // State machine and time.

    void Step(LayerRuntime l, float dt)
    {
        if (!l.InTransition) TryTransitions(l);
        Advance(ref l.Current, dt);
        active.Clear();
        if (!l.InTransition)
        {
            Collect(ref l.Current, 1f);
            return;
        }
        Advance(ref l.Next, dt);
        l.Elapsed += dt;
        float t = l.Duration > 0f ? Mathx.Clamp01(l.Elapsed / l.Duration) : 1f;
        // The outgoing state is collected even at weight 0 so that its events fire up to the end of the blend.
        Collect(ref l.Current, 1f - t);
        Collect(ref l.Next, t);
        if (t >= 1f)
        {
            l.Current = l.Next;
            l.InTransition = false;
        }
    }

    void Advance(ref Playback p, float dt)
    {
        p.Previous = p.Time;
        float length = Length(p.State);
        if (length > 0f) p.Time += dt * p.State.State.Speed / length;
    }

    /// <summary>Seconds of one pass at the current blend; a state without a motion lasts one second, so exit times still work on it.</summary>
    float Length(StateRuntime state)
    {
        if (state.Motion is not { } m) return 1f;
        m.ComputeWeights(floats);
        return m.Length();
    }

    void Collect(ref Playback p, float weight)
    {
        if (p.State.Motion != null) Collect(p.State.Motion, weight, p);
        p.Fresh = false;
    }

    void Collect(MotionNode node, float weight, in Playback p)
    {
        if (node.Clip != null)
        {
            active.Add(new ActiveClip(node.Clip, weight, p.Previous, p.Time, p.Fresh));
            return;
        }
        for (int i = 0; i < node.Children.Length; i++)
            if (node.Weights[i] > 0f) Collect(node.Children[i], weight * node.Weights[i], p);
    }

    // Transitions: any-state ones first, then the playing state's own; the first that holds fires.
    // A crossfade runs to its end: transitions are not tried while one is under way.

    void TryTransitions(LayerRuntime l)
    {
        foreach (var t in l.AnyState)
        {
            if (t.Destination == l.Current.State && !t.Transition.CanTransitionToSelf) continue;
            if (Holds(t, l.Current)) { Fire(l, t); return; }
        }
        foreach (var t in l.Current.State.Transitions)
            if (Holds(t, l.Current)) { Fire(l, t); return; }
    }

    bool Holds(TransitionRuntime t, in Playback p)
    {
        var tr = t.Transition;
        if (t.Conditions.Length == 0 && !tr.HasExitTime) return false;
        if (tr.HasExitTime && !ExitReached(tr.ExitTime, p)) return false;
        foreach (var c in t.Conditions) if (!Holds(c)) return false;
        return true;
    }

    // On a looping state an exit time below 1 is met in each loop, on the frame that passes it.
    static bool ExitReached(float exitTime, in Playback p)
    {
        if (!p.State.Loop || exitTime >= 1f) return p.Time >= exitTime;
        return MathF.Floor(p.Time - exitTime) > MathF.Floor(p.Previous - exitTime);
    }

    bool Holds(ConditionRuntime c)
    {
        if (c.Parameter < 0) return false;
        bool isFloat = parameters[c.Parameter].Type == AnimatorParameterType.Float;
        float v = isFloat ? floats[c.Parameter] : ints[c.Parameter];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    void Fire(LayerRuntime l, TransitionRuntime t)
    {
        foreach (var c in t.Conditions)
            if (c.Parameter >= 0 && parameters[c.Parameter].Type == AnimatorParameterType.Trigger) ints[c.Parameter] = 0;
        StartBlend(l, t.Destination, t.Transition.Offset, t.Transition.Duration);
    }

    // Pose.

    void SamplePose(bool baseLayer, float layerWeight)
    {
        Array.Clear(sumRotations);
        Array.Clear(rotationWeights);
        Array.Clear(sumPositions);
        Array.Clear(positionWeights);
        bool extractRoot = baseLayer && owner.ApplyRootMotion;
        foreach (var a in active)
        {
            if (a.Weight <= 0f) continue;
            var b = a.Binding;
            float time = b.ClipTime(a.To);
            bool pinRoot = extractRoot && b.Clip.RootMotion;
            for (int k = 0; k < b.Tracks.Length; k++)
            {
                int s = b.Slots[k];
                if (s < 0) continue;
                var track = b.Tracks[k];
                if (track.HasRotation)
                {
                    var q = track.SampleRotation(time);
                    if (Quaternion.Dot(sumRotations[s], q) < 0f) q = -q;
                    sumRotations[s] += q * a.Weight;
                    rotationWeights[s] += a.Weight;
                }
                if (track.HasPosition)
                {
                    var pos = track.SamplePosition(time);
                    // Root motion carries the hips' horizontal travel, so the pose keeps them where the clip starts.
                    if (pinRoot && k == b.RootTrack) (pos.X, pos.Z) = (track.Positions[0].X, track.Positions[0].Z);
                    sumPositions[s] += pos * a.Weight;
                    positionWeights[s] += a.Weight;
                }
            }
        }
        for (int s = 0; s < bones.Length; s++) ResolveBone(s, layerWeight);
    }

    // Whatever weight the clips leave over goes to the pose below (the rest pose under the base layer).
    void ResolveBone(int s, float layerWeight)
    {
        if (rotated[s])
        {
            var below = poseRotations[s];
            var q = sumRotations[s];
            float w = rotationWeights[s];
            if (w < 1f)
            {
                if (Quaternion.Dot(q, below) < 0f) below = -below;
                q += below * (1f - w);
            }
            q = Quaternion.Normalize(q);
            poseRotations[s] = layerWeight >= 1f ? q : Quaternion.Slerp(below, q, layerWeight);
        }
        if (moved[s])
        {
            var below = posePositions[s];
            float w = positionWeights[s];
            var p = w < 1f ? sumPositions[s] + below * (1f - w) : sumPositions[s] / w;
            posePositions[s] = layerWeight >= 1f ? p : Vector3.Lerp(below, p, layerWeight);
        }
    }

    void ApplyPose()
    {
        for (int s = 0; s < bones.Length; s++)
        {
            if (rotated[s]) bones[s].LocalRotation = poseRotations[s];
            if (moved[s]) bones[s].LocalPosition = posePositions[s];
        }
    }

    // Curves: the blend of every playing clip's value, where a clip without the curve counts as the parameter's default.

    void WriteCurves()
    {
        if (drivenParameters.Length == 0) return;
        float total = 0f;
        foreach (int p in drivenParameters) curveSums[p] = curveWeights[p] = 0f;
        foreach (var a in active)
        {
            if (a.Weight <= 0f) continue;
            total += a.Weight;
            var b = a.Binding;
            float time = b.ClipTime(a.To);
            for (int k = 0; k < b.Curves.Length; k++)
            {
                int p = b.CurveParameters[k];
                if (p < 0) continue;
                curveSums[p] += a.Weight * b.Curves[k].Evaluate(time);
                curveWeights[p] += a.Weight;
            }
        }
        if (total <= 0f) return;
        foreach (int p in drivenParameters)
            floats[p] = curveWeights[p] >= total ? curveSums[p] : curveSums[p] + (total - curveWeights[p]) * parameters[p].DefaultValue;
    }

    // Root motion.

    Vector3 RootMotion()
    {
        if (!owner.ApplyRootMotion) return Vector3.Zero;
        var local = Vector3.Zero;
        Transform? space = null;
        foreach (var a in active)
        {
            var b = a.Binding;
            if (a.Weight <= 0f || !b.Clip.RootMotion || b.RootTrack < 0) continue;
            local += a.Weight * b.RootTravel(a.From, a.To);
            space = bones[b.Slots[b.RootTrack]].Parent;
        }
        if (space == null || local == Vector3.Zero) return Vector3.Zero;
        return Vector3.Transform(local * space.LossyScale, space.Rotation);
    }

    // Through the character controller when there is one, so root motion stops at walls and other fighters.
    void MoveRoot(Vector3 delta)
    {
        if (owner.GetComponent<CharacterController>() is { IsActiveAndEnabled: true } controller) controller.Move(delta);
        else owner.Transform.Position += delta;
    }

    // Events: gathered while the layers run, dispatched once the pose is in place, so handlers see this frame's pose.

    void QueueEvents()
    {
        foreach (var a in active)
        {
            var b = a.Binding;
            if (b.Events.Length == 0 || a.To <= a.From && !a.Fresh) continue;
            float len = b.Clip.Length;
            if (!b.Clip.Loop)
            {
                QueueRange(b, Mathx.Clamp01(a.From) * len, Mathx.Clamp01(a.To) * len, a.Fresh);
                continue;
            }
            float from = (a.From - MathF.Floor(a.From)) * len;
            float to = (a.To - MathF.Floor(a.To)) * len;
            float loops = MathF.Floor(a.To) - MathF.Floor(a.From);
            if (loops == 0f) { QueueRange(b, from, to, a.Fresh); continue; }
            // Past the end and round again; a frame that covers a whole loop or more fires each event once.
            QueueRange(b, from, len, a.Fresh);
            QueueRange(b, 0f, loops > 1f || to >= from ? from : to, true, !(loops > 1f || to >= from));
        }
    }

    void QueueRange(ClipBinding b, float from, float to, bool includeFrom, bool includeTo = true)
    {
        for (int i = 0; i < b.Events.Length; i++)
        {
            float t = b.Events[i].Time;
            bool after = includeFrom ? t >= from : t > from;
            bool before = includeTo ? t <= to : t < to;
            if (after && before) pendingEvents.Add((b, i));
        }
    }

    void DispatchEvents()
    {
        for (int i = 0; i < pendingEvents.Count; i++) Dispatch(pendingEvents[i].Binding, pendingEvents[i].Event);
        pendingEvents.Clear();
    }

    void Dispatch(ClipBinding b, int index)
    {
        var e = b.Events[index];
        var components = owner.GameObject.Components;
        bool answered = false;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour target && target != owner && target.IsAlive) answered |= Send(target, e);
        if (answered || b.Unanswered[index]) return;
        b.Unanswered[index] = true;
        owner.Log.Platform(LogLevel.Warning, $"Animation event '{e.FunctionName}' of clip '{b.Clip.Name}' on '{owner.Name}' has no receiver.");
    }

    bool Send(Behaviour target, AnimationEvent e)
    {
        var world = owner.World;
        switch (Receiver(target.GetType(), e))
        {
            case Action<Component, int> call: world.Call(target, e.FunctionName, call, e.IntParameter); return true;
            case Action<Component, float> call: world.Call(target, e.FunctionName, call, e.FloatParameter); return true;
            case Action<Component, string> call: world.Call(target, e.FunctionName, call, e.StringParameter); return true;
            case Action<Component> plain: world.Call(target, e.FunctionName, plain); return true;
            default: return false;
        }
    }

    // The method taking the event's argument, else one taking none.
    static Delegate? Receiver(Type type, AnimationEvent e) => e.Argument switch
    {
        AnimationEventArgument.Int => MethodBinder.ActionInt(type, e.FunctionName),
        AnimationEventArgument.Float => MethodBinder.ActionFloat(type, e.FunctionName),
        AnimationEventArgument.String => MethodBinder.ActionString(type, e.FunctionName),
        _ => (Delegate?)null,
    } ?? MethodBinder.Action(type, e.FunctionName);

    /// <summary>Looks up every event's receivers as the animator binds, so the reflection of a first lookup stays out of the frames (the first blow of a fight).</summary>
    void PrepareEvents(IEnumerable<ClipBinding> clips)
    {
        var components = owner.GameObject.Components;
        foreach (var clip in clips)
            foreach (var e in clip.Events)
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Behaviour target && target != owner) Receiver(target.GetType(), e);
    }
}
