using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// A growable run of characters that a log line is written into and read back as a span: once it has grown to the
/// longest line, composing and writing lines allocates nothing.
/// </summary>
public sealed class LineBuffer
{
    char[] _chars;
    int _length;

    public LineBuffer(int capacity = 256) => _chars = new char[Math.Max(16, capacity)];

    public int Length => _length;
    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);
    public ReadOnlySpan<char> Slice(int start, int length) => _chars.AsSpan(start, length);

    public void Clear() => _length = 0;

    public LineBuffer Append(char c)
    {
        Ensure(1);
        _chars[_length++] = c;
        return this;
    }

    public LineBuffer Append(string text) => Append(text.AsSpan());

    public LineBuffer Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    // The common numbers and times have their own overloads: formatted through a constrained call, they are never
    // boxed (the generic form below boxes a value type to reach its interface).
    public LineBuffer Append(int value, ReadOnlySpan<char> format = default) => Formatted(value, format);
    public LineBuffer Append(long value, ReadOnlySpan<char> format = default) => Formatted(value, format);
    public LineBuffer Append(float value, ReadOnlySpan<char> format = default) => Formatted(value, format);
    public LineBuffer Append(double value, ReadOnlySpan<char> format = default) => Formatted(value, format);
    public LineBuffer Append(DateTime value, ReadOnlySpan<char> format = default) => Formatted(value, format);

    LineBuffer Formatted<T>(T value, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, format, null)) Ensure(_chars.Length);
        _length += written;
        return this;
    }

    /// <summary>A value as string concatenation or an interpolated string would write it (current culture).</summary>
    public LineBuffer Append<T>(T value, ReadOnlySpan<char> format = default)
    {
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out written, format, null)) Ensure(_chars.Length);
            _length += written;
            return this;
        }
        string text = value is IFormattable formattable ? formattable.ToString(format.IsEmpty ? null : format.ToString(), null) : value?.ToString();
        return Append(text.AsSpan());
    }

    /// <summary>Pads what was written since <paramref name="start"/> to the width of an alignment (negative: left-aligned).</summary>
    public void Align(int start, int alignment)
    {
        int width = Math.Abs(alignment), written = _length - start;
        if (written >= width) return;
        int pad = width - written;
        Ensure(pad);
        if (alignment > 0)
        {
            _chars.AsSpan(start, written).CopyTo(_chars.AsSpan(start + pad));
            _chars.AsSpan(start, pad).Fill(' ');
        }
        else _chars.AsSpan(_length, pad).Fill(' ');
        _length += pad;
    }

    void Ensure(int more)
    {
        if (_length + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
    }

    [ThreadStatic] static Stack<LineBuffer> _spares;

    /// <summary>
    /// An emptied buffer of the calling thread for composing one line; give it back with <see cref="Return"/>. Lines
    /// composed inside one another (a line that is decorated, then stripped) each get their own.
    /// </summary>
    public static LineBuffer Rent()
    {
        var spares = _spares ??= new Stack<LineBuffer>(4);
        var buffer = spares.Count > 0 ? spares.Pop() : new LineBuffer();
        buffer.Clear();
        return buffer;
    }

    public static void Return(LineBuffer buffer) => (_spares ??= new Stack<LineBuffer>(4)).Push(buffer);
}

/// <summary>
/// An interpolated log line (<c>EngineLog.Info($"…{x}")</c>) written straight into a reused <see cref="LineBuffer"/>
/// instead of a new string: the values are formatted in place, so a warm line allocates nothing.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    readonly LineBuffer _buffer;

    public LogLine(int literalLength, int formattedCount) => _buffer = LineBuffer.Rent();

    public readonly ReadOnlySpan<char> Text => _buffer.Span;

    public readonly void AppendLiteral(string text) => _buffer.Append(text.AsSpan());
    public readonly void AppendFormatted(string text) => _buffer.Append(text.AsSpan());
    public readonly void AppendFormatted(ReadOnlySpan<char> text) => _buffer.Append(text);
    // Without optional parameters, so the compiler prefers them to the generic forms (which box a value type).
    public readonly void AppendFormatted(int value) => _buffer.Append(value);
    public readonly void AppendFormatted(int value, string format) => _buffer.Append(value, format);
    public readonly void AppendFormatted(long value) => _buffer.Append(value);
    public readonly void AppendFormatted(long value, string format) => _buffer.Append(value, format);
    public readonly void AppendFormatted(float value) => _buffer.Append(value);
    public readonly void AppendFormatted(float value, string format) => _buffer.Append(value, format);
    public readonly void AppendFormatted(double value) => _buffer.Append(value);
    public readonly void AppendFormatted(double value, string format) => _buffer.Append(value, format);
    public readonly void AppendFormatted<T>(T value) => _buffer.Append(value);
    public readonly void AppendFormatted<T>(T value, string format) => _buffer.Append(value, format);

    public readonly void AppendFormatted<T>(T value, int alignment, string format = null)
    {
        int start = _buffer.Length;
        _buffer.Append(value, format);
        _buffer.Align(start, alignment);
    }

    /// <summary>Gives the buffer back once the line is written.</summary>
    public readonly void Release() => LineBuffer.Return(_buffer);
}
