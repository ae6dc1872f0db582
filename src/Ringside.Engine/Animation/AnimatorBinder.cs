/*
 * Turns a controller's shared animation data into index-based runtime objects for one skeleton, so
 * that playback can use slots and parameter indices instead of paths and names. BindLayer is the
 * way in: it binds each state's motion down through nested blend trees to clips, then the
 * transitions between the states. Clip tracks claim bone slots as they are met, and all layers
 * bound by one binder share those slots and the clip bindings. A name that can't be resolved
 * becomes -1 and a warning rather than an exception. PoseIkBones may add further slots, so Bones
 * is complete only after it and every BindLayer call.
 */
using System.Numerics;

namespace Ringside.Engine;

internal sealed partial class AnimatorRuntime
{
    /// <summary>Binds a controller to one skeleton once: bone slots by path, clips, motions, states and transitions.</summary>
    sealed class Binder(AnimatorRuntime runtime, HumanBones humanBones)
    {
        readonly Dictionary<string, int> slotsByPath = new();
        readonly Dictionary<Transform, int> slotsByBone = new();
        readonly Dictionary<AnimationClip, ClipBinding> clips = new();
        internal IEnumerable<ClipBinding> Clips => clips.Values;
        internal readonly List<Transform> Bones = new();
        /// <summary>
        /// Rotated and Moved run parallel to Bones: the same slot number indexes all three, and
        /// only SlotOf may add to them.
        /// </summary>
        internal readonly List<bool> Rotated = new();
        internal readonly List<bool> Moved = new();

        /// <summary>
        /// The states array keeps the order of machine.States, because IndexOf results are used
        /// directly as indices into it.
        /// </summary>
        internal LayerRuntime BindLayer(AnimatorControllerLayer layer)
        {
            var machine = layer.StateMachine;
            var states = new StateRuntime[machine.States.Count];
            for (int i = 0; i < states.Length; i++)
            {
                states[i] = new StateRuntime(machine.States[i], layer.Name);
                if (machine.States[i].Motion is { } m) states[i].Motion = BindMotion(m);
            }
            // Transitions need a second pass because they hold their destination's StateRuntime,
            // which may come later in the list: state 0 can lead to state 2, which doesn't exist
            // while state 0 is being made.
            for (int i = 0; i < states.Length; i++) states[i].Transitions = BindTransitions(machine.States[i].Transitions, machine, states);
            var l = new LayerRuntime(layer, states, BindTransitions(machine.AnyStateTransitions, machine, states));
            // Without a default state the first one starts; a machine with no states leaves
            // Current unset here.
            var first = machine.DefaultState ?? (machine.States.Count > 0 ? machine.States[0] : null);
            if (first != null) l.Current = new Playback(states[machine.IndexOf(first)], 0f);
            return l;
        }

        /// <summary>
        /// Keeps the order of the list but drops transitions that leave the machine, so the result
        /// can be shorter and its indices need not match the list's.
        /// </summary>
        TransitionRuntime[] BindTransitions(IReadOnlyList<AnimatorTransition> list, AnimatorStateMachine machine, StateRuntime[] states)
        {
            var bound = new List<TransitionRuntime>(list.Count);
            foreach (var t in list)
            {
                int dest = machine.IndexOf(t.Destination);
                if (dest < 0)
                {
                    runtime.Warn($"a transition to '{t.Destination.Name}' leads outside its state machine and is left out.");
                    continue;
                }
                var conditions = new ConditionRuntime[t.Conditions.Count];
                for (int c = 0; c < conditions.Length; c++)
                {
                    var cond = t.Conditions[c];
                    int p = runtime.ParameterIndex(Animator.StringToHash(cond.Parameter));
                    if (p < 0 && runtime.FirstTime(Problem.Parameter, Animator.StringToHash(cond.Parameter)))
                        runtime.Warn($"a transition to '{t.Destination.Name}' tests the missing parameter '{cond.Parameter}'.");
                    // A condition on a missing parameter is kept with index -1 rather than
                    // dropped, since dropping it would leave the transition with fewer tests to
                    // pass.
                    conditions[c] = new ConditionRuntime(cond.Mode, p, cond.Threshold);
                }
                bound.Add(new TransitionRuntime(t, states[dest], conditions));
            }
            return bound.ToArray();
        }

        /// <summary>
        /// Recurses through blend trees; a node has either a Clip or Children, and AddDriven relies
        /// on that to tell them apart.
        /// </summary>
        MotionNode BindMotion(Motion motion)
        {
            var node = new MotionNode { Loop = motion.IsLooping };
            if (motion is AnimationClip clip)
            {
                node.Clip = BindClip(clip);
                return node;
            }
            var tree = (BlendTree)motion;
            var children = tree.Children.ToArray();
            // Sorts the copy made by ToArray, so the shared tree keeps its own order. Thresholds
            // 1, 0, 0.5 become 0, 0.5, 1, and the arrays filled below follow that order.
            if (tree.Type == BlendTreeType.Simple1D) Array.Sort(children, static (a, b) => a.Threshold.CompareTo(b.Threshold));
            node.Type = tree.Type;
            node.Children = new MotionNode[children.Length];
            node.Weights = new float[children.Length];
            node.Thresholds = new float[children.Length];
            node.Positions = new Vector2[children.Length];
            for (int i = 0; i < children.Length; i++)
            {
                node.Children[i] = BindMotion(children[i].Motion);
                node.Thresholds[i] = children[i].Threshold;
                node.Positions[i] = children[i].Position;
            }
            node.ParameterX = FloatParameter(tree.Type == BlendTreeType.Simple1D ? tree.Parameter : tree.ParameterX);
            if (tree.Type == BlendTreeType.Freeform2D) node.ParameterY = FloatParameter(tree.ParameterY);
            return node;
        }

        /// <summary>
        /// Gives -1 for a parameter of the wrong type as well as for a missing one.
        /// </summary>
        int FloatParameter(string name)
        {
            int p = runtime.ParameterIndex(Animator.StringToHash(name));
            if (p < 0 || runtime.parameters[p].Type != AnimatorParameterType.Float)
            {
                if (runtime.FirstTime(Problem.Parameter, Animator.StringToHash(name))) runtime.Warn($"a blend tree needs the float parameter '{name}'.");
                return -1;
            }
            return p;
        }

        ClipBinding BindClip(AnimationClip clip)
        {
            // A clip used by several states or trees is bound once and shares one ClipBinding.
            if (clips.TryGetValue(clip, out var bound)) return bound;
            var slots = new int[clip.Tracks.Count];
            // An index into clip.Tracks, not a bone slot; it stays -1 when no track moves the
            // hips.
            int rootTrack = -1;
            for (int i = 0; i < slots.Length; i++)
            {
                var track = clip.Tracks[i];
                slots[i] = BoneSlot(track.Path, clip);
                // The -1 stays in the array so that slots[i] still belongs to Tracks[i].
                if (slots[i] < 0) continue;
                if (track.HasRotation) Rotated[slots[i]] = true;
                if (track.HasPosition) Moved[slots[i]] = true;
                if (track.HasPosition && Bones[slots[i]] == humanBones.Hips) rootTrack = i;
            }
            var curves = new int[clip.FloatCurves.Count];
            for (int i = 0; i < curves.Length; i++)
            {
                string name = clip.FloatCurves[i].Parameter;
                int p = runtime.ParameterIndex(Animator.StringToHash(name));
                curves[i] = p >= 0 && runtime.parameters[p].Type == AnimatorParameterType.Float ? p : -1;
                if (curves[i] < 0 && runtime.FirstTime(Problem.Curve, Animator.StringToHash(name)))
                    runtime.Warn($"clip '{clip.Name}' has a curve for '{name}', which is not a float parameter.");
            }
            bound = new ClipBinding(clip, slots, curves, rootTrack);
            clips[clip] = bound;
            return bound;
        }

        int BoneSlot(string path, AnimationClip clip)
        {
            if (slotsByPath.TryGetValue(path, out int slot)) return slot;
            var bone = runtime.owner.Transform.FindPath(path);
            if (bone == null && runtime.FirstTime(Problem.Bone, Animator.StringToHash(path))) runtime.Warn($"clip '{clip.Name}' animates the missing bone '{path}'.");
            // A missing bone is cached as -1 too, so later clips with the same path skip the
            // search.
            slot = bone == null ? -1 : SlotOf(bone);
            slotsByPath[path] = slot;
            return slot;
        }

        /// <summary>
        /// Keyed by bone rather than path, so an IK bone that a clip already animates gets its
        /// existing slot back. New slots count up from 0.
        /// </summary>
        int SlotOf(Transform bone)
        {
            if (slotsByBone.TryGetValue(bone, out int slot)) return slot;
            slot = Bones.Count;
            Bones.Add(bone);
            Rotated.Add(false);
            Moved.Add(false);
            slotsByBone[bone] = slot;
            return slot;
        }

        /// <summary>The bones IK turns are posed every frame, so that last frame's IK never lingers in bones no clip animates.</summary>
        internal void PoseIkBones()
        {
            var b = humanBones;
            foreach (var bone in (ReadOnlySpan<Transform?>)[b.Neck, b.Head, b.LeftUpperArm, b.LeftForearm, b.LeftHand, b.RightUpperArm, b.RightForearm,
                b.RightHand, b.LeftThigh, b.LeftShin, b.LeftFoot, b.RightThigh, b.RightShin, b.RightFoot])
                if (bone != null) Rotated[SlotOf(bone)] = true;
        }

        /// <summary>Float parameters that some clip of the base layer writes through a curve.</summary>
        internal static int[] DrivenParameters(LayerRuntime? baseLayer)
        {
            var driven = new List<int>();
            if (baseLayer == null) return [];
            foreach (var state in baseLayer.States)
                if (state.Motion != null) AddDriven(state.Motion, driven);
            return driven.ToArray();
        }

        static void AddDriven(MotionNode node, List<int> driven)
        {
            if (node.Clip != null)
            {
                // Curves without a matching float parameter hold -1 and are skipped; Contains
                // keeps a parameter driven by several clips from being listed twice.
                foreach (int p in node.Clip.CurveParameters)
                    if (p >= 0 && !driven.Contains(p)) driven.Add(p);
                return;
            }
            foreach (var child in node.Children) AddDriven(child, driven);
        }
    }
}
