namespace Ringside.Game.Content;

/// <summary>
/// Content made once per process by the first ask, from what that ask brings (the world's content cache), and handed to every later
/// ask as it is: like a lazy value whose maker takes an argument.
/// </summary>
internal sealed class MadeOnce<TArg, T>
{
    readonly Func<TArg, T> make;
    readonly Lock gate = new();
    bool done;
    T value = default!;

    public MadeOnce(Func<TArg, T> make) => this.make = make;

    public T Get(TArg arg)
    {
        lock (gate)
        {
            if (!done)
            {
                value = make(arg);
                done = true;
            }
            return value;
        }
    }
}
