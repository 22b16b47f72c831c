using System.Globalization;

namespace Orbfall.Platform;

/// <summary>
/// What a text shows: a string, or characters written into a kept buffer. Perf: labels that change on
/// every hit (scores, counters, hit points) write their characters and make no strings; the host draws
/// <see cref="chars"/>, and a string is made only when code asks for <see cref="text"/>.
/// </summary>
struct ShownText
{
    const int MinCapacity = 16;

    string? _text;
    char[]? _buffer;
    int _length;
    bool _showsBuffer;

    public string text
    {
        get
        {
            if (_showsBuffer)
            {
                _text = new string(_buffer!, 0, _length);
                _showsBuffer = false;
            }
            return _text ?? "";
        }
        set
        {
            _text = value ?? "";
            _showsBuffer = false;
        }
    }

    public readonly ReadOnlySpan<char> chars => _showsBuffer ? _buffer.AsSpan(0, _length) : (_text ?? "").AsSpan();

    public void SetChars(ReadOnlySpan<char> value)
    {
        if (_buffer == null || _buffer.Length < value.Length) _buffer = new char[Math.Max(MinCapacity, value.Length)];
        value.CopyTo(_buffer);
        _length = value.Length;
        _showsBuffer = true;
    }

    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var length, provider: CultureInfo.InvariantCulture);
        SetChars(digits[..length]);
    }

    /// <summary>
    /// A copied component must not write into its template's buffer. Perf: a copy gets its own now, when
    /// a pool is filled, rather than at its first number in play.
    /// </summary>
    public void TakeOwnBuffer() => _buffer = _buffer != null ? (char[])_buffer.Clone() : new char[MinCapacity];
}
