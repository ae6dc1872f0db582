/*
 * Checks how MethodBinder turns a method name and argument type into a delegate that takes the
 * behaviour as its first argument. Receiver offers overloads, a private inherited method, a
 * routine and a method with a result, and records each call in Calls. A name that does not fit
 * gives null, so callers must check before calling.
 */
using System.Collections;

namespace Ringside.Engine.Tests.Core;

public class MethodBinderTests
{
    class Base : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private in the base class, yet it must be found when asked for on Receiver.
        /// </summary>
        void Hidden() => Calls.Add("Hidden");
    }

    sealed class Receiver : Base
    {
        public void Hit() => Calls.Add("Hit");
        public void Hit(int power) => Calls.Add($"Hit {power}");
        public void Sound(string clip) => Calls.Add($"Sound {clip}");
        public void Weight(float w) => Calls.Add($"Weight {w}");
        public void Toggle(bool on) => Calls.Add($"Toggle {on}");
        public int Returns() => 1;

        IEnumerator Sequence()
        {
            Calls.Add("Sequence 0");
            yield return null;
            Calls.Add("Sequence 1");
        }
    }

    [Fact]
    public void Methods_are_found_by_name_and_argument_and_called_as_delegates()
    {
        Receiver r = null!;
        var host = TestScene.Host(s => r = TestScene.Add<Receiver>(s, "R"));
        var t = typeof(Receiver);
        MethodBinder.Action(t, "Hit")!(r);
        MethodBinder.ActionInt(t, "Hit")!(r, 3);
        MethodBinder.ActionString(t, "Sound")!(r, "bell");
        MethodBinder.ActionFloat(t, "Weight")!(r, 0.5f);
        MethodBinder.ActionBool(t, "Toggle")!(r, true);
        MethodBinder.Action(t, "Hidden")!(r);
        Assert.Equal(["Hit", "Hit 3", "Sound bell", "Weight 0.5", "Toggle True", "Hidden"], r.Calls);
        // Asking twice must give the same delegate instance, not a new one per lookup.
        Assert.Same(MethodBinder.Action(t, "Hit"), MethodBinder.Action(t, "Hit"));
    }

    [Fact]
    public void A_method_returning_a_routine_is_started_as_one()
    {
        Receiver r = null!;
        var host = TestScene.Host(s => r = TestScene.Add<Receiver>(s, "R"));
        MethodBinder.Action(typeof(Receiver), "Sequence")!(r);
        // Calling an iterator alone runs none of its body, so this entry shows that the delegate
        // also started the routine.
        Assert.Equal(["Sequence 0"], r.Calls);
        host.Step();
        Assert.Equal(["Sequence 0", "Sequence 1"], r.Calls);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("Returns")]
    [InlineData("Sound")]
    public void Missing_or_mismatched_methods_give_null(string name) => Assert.Null(MethodBinder.Action(typeof(Receiver), name));
}
