namespace Ringside.Engine;

/// <summary>What a bound call passes to its method.</summary>
public enum CallArgument { None, Int, Float, String, Bool, Pointer }

/// <summary>One call bound in the scene: a component, a method name, and a fixed argument (or the pointer event).</summary>
public sealed class BoundCall
{
    readonly Delegate? call;

    internal BoundCall(Component target, string method, CallArgument kind, Delegate? call)
    {
        Target = target;
        Method = method;
        Kind = kind;
        this.call = call;
    }

    public Component Target { get; }
    public string Method { get; }
    public CallArgument Kind { get; }
    public int IntArgument { get; init; }
    public float FloatArgument { get; init; }
    public string StringArgument { get; init; } = "";
    public bool BoolArgument { get; init; }

    internal void Run(Component target, PointerEventData? data)
    {
        switch (call)
        {
            case null: throw new MissingMethodException($"{target.GetType().Name} has no method {Method}{ArgumentShape}.");
            case Action<Component> a: a(target); break;
            case Action<Component, int> a: a(target, IntArgument); break;
            case Action<Component, float> a: a(target, FloatArgument); break;
            case Action<Component, string> a: a(target, StringArgument); break;
            case Action<Component, bool> a: a(target, BoolArgument); break;
            case Action<Component, PointerEventData> a: a(target, data ?? throw new InvalidOperationException($"{Method} needs a pointer event.")); break;
        }
    }

    string ArgumentShape => Kind switch
    {
        CallArgument.None => "()",
        CallArgument.Int => "(int)",
        CallArgument.Float => "(float)",
        CallArgument.String => "(string)",
        CallArgument.Bool => "(bool)",
        _ => "(PointerEventData)",
    };

    public override string ToString() => $"{Target}.{Method}{ArgumentShape}";
}

/// <summary>The calls bound to an interface event (a click, a pointer press); they run in order, each isolated from the others' faults.</summary>
public sealed class ButtonEvent
{
    readonly List<BoundCall> calls = new();

    public IReadOnlyList<BoundCall> Calls => calls;
    public int Count => calls.Count;

    public ButtonEvent Add(Component target, string method) =>
        Bind(new BoundCall(target, method, CallArgument.None, MethodBinder.Action(target.GetType(), method)));

    public ButtonEvent Add(Component target, string method, int argument) =>
        Bind(new BoundCall(target, method, CallArgument.Int, MethodBinder.ActionInt(target.GetType(), method)) { IntArgument = argument });

    public ButtonEvent Add(Component target, string method, float argument) =>
        Bind(new BoundCall(target, method, CallArgument.Float, MethodBinder.ActionFloat(target.GetType(), method)) { FloatArgument = argument });

    public ButtonEvent Add(Component target, string method, string argument) =>
        Bind(new BoundCall(target, method, CallArgument.String, MethodBinder.ActionString(target.GetType(), method)) { StringArgument = argument });

    public ButtonEvent Add(Component target, string method, bool argument) =>
        Bind(new BoundCall(target, method, CallArgument.Bool, MethodBinder.ActionBool(target.GetType(), method)) { BoolArgument = argument });

    /// <summary>Binds a method that receives the pointer event itself (pointer down, drag, up).</summary>
    public ButtonEvent AddPointer(Component target, string method) =>
        Bind(new BoundCall(target, method, CallArgument.Pointer, MethodBinder.ActionOf<PointerEventData>(target.GetType(), method)));

    /// <summary>Binds code directly (a host or a test listening to a button); <paramref name="name"/> is used in fault reports.</summary>
    public ButtonEvent Add(Component target, string name, Action<Component> call) =>
        Bind(new BoundCall(target, name, CallArgument.None, call));

    public void Clear() => calls.Clear();

    /// <summary>Runs every bound call; a call that throws is logged and the next one still runs.</summary>
    public void Invoke(World world, PointerEventData? data = null)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            world.Call(c.Target, c.Method, static (target, state) => state.Call.Run(target, state.Data), (Call: c, Data: data));
        }
    }

    ButtonEvent Bind(BoundCall call)
    {
        calls.Add(call);
        return this;
    }
}
