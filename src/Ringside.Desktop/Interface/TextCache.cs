using System.Text;

namespace Ringside.Desktop.Interface;

/// <summary>Zero-terminated UTF-8 copies of the strings drawn, kept so steady frames convert nothing.</summary>
sealed class TextCache
{
    const int Limit = 2048;
    readonly Dictionary<string, byte[]> bytes = new();

    public byte[] Utf8(string text)
    {
        if (bytes.TryGetValue(text, out var b)) return b;
        if (bytes.Count >= Limit) bytes.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, b);
        bytes[text] = b;
        return b;
    }
}
