using System.Globalization;
using System.Net.Sockets;
using LiteNetLib;

namespace Ringside.Net.Transport;

/// <summary>
/// LiteNetLib's own log lines, which it would print to the console with stack traces: one line each, throttled, into
/// <see cref="UdpNetwork.Log"/>. A failed bind is not logged at all but handed to the end that asked for it.
/// </summary>
sealed class LiteNetLog : INetLogger
{
    const string BindException = "[B]Bind exception";
    const string Summary = "[udp] {0:N0} lines like '{1}...' in the last {2} s";

    static readonly object Gate = new();
    static readonly LogThrottle Throttle = new(line => UdpNetwork.Log(line), TimeProvider.System);
    // Sums are written from the thread pool while lines are being counted, never from a thread that polls a transport.
    static Timer? flusher;

    [ThreadStatic] static bool binding;
    [ThreadStatic] static string? bindFailure;

    LiteNetLog() { }

    /// <summary>Makes LiteNetLib write through here; done once, before the first manager starts.</summary>
    internal static void Install() => NetDebug.Logger = new LiteNetLog();

    /// <summary>Runs LiteNetLib's start; a bind it reports failed comes back in <paramref name="failure"/> (for example "Address already in use").</summary>
    internal static bool Binding(Func<bool> start, out string? failure)
    {
        binding = true;
        bindFailure = null;
        try
        {
            bool started = start();
            failure = bindFailure;
            return started;
        }
        finally
        {
            binding = false;
        }
    }

    static void Flush()
    {
        lock (Gate)
        {
            Throttle.Flush();
            if (Throttle.Counting) return;
            flusher?.Dispose();
            flusher = null;
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        if (binding && text.StartsWith(BindException, StringComparison.Ordinal))
        {
            bindFailure = BindReason(text);
            return;
        }
        // Exceptions come with their stack trace; the first line says what happened.
        int end = text.IndexOf('\n');
        if (end >= 0) text = text[..end].TrimEnd();
        lock (Gate)
        {
            // Lines of one kind differ in their numbers only, so the text before the first digit is the kind.
            int digit = text.AsSpan().IndexOfAnyInRange('0', '9');
            if (Throttle.First(Summary, digit < 0 ? text : text[..digit])) UdpNetwork.Log($"[udp] {level.ToString().ToLowerInvariant()}: {text}");
            flusher ??= new Timer(_ => Flush(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }
    }

    // "[B]Bind exception: System.Net.Sockets.SocketException (98): Address already in use\n   at …, errorCode: AddressAlreadyInUse"
    static string BindReason(string text)
    {
        const string Code = "errorCode: ";
        int at = text.LastIndexOf(Code, StringComparison.Ordinal);
        return at >= 0 && Enum.TryParse(text.AsSpan(at + Code.Length).Trim(), out SocketError error)
            ? new SocketException((int)error).Message
            : "the socket could not be bound";
    }
}
