using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>
/// Reads a JSON number as <typeparamref name="T"/> (int, long, float or double); null reads as zero, a number out of
/// the type's range or a non-finite one is an error.
/// </summary>
/// <remarks>
/// The type tests below are constants for each value type, so the JIT keeps only one branch per reader: each reads
/// as fast as a reader written for its type.
/// </remarks>
internal abstract class PlainNumberReader<T> : PlainValueReader<T>
    where T : struct, INumber<T>
{
    private static readonly string OutOfRange = typeof(T) == typeof(int) ? "a whole number within the range of int"
        : typeof(T) == typeof(long) ? "a whole number within the range of long"
        : typeof(T) == typeof(float) ? "a number within the range of float"
        : typeof(T) == typeof(double) ? "a number within the range of double"
        : throw new NotSupportedException($"No JSON number reader for {typeof(T)}.");

    public sealed override T Read(ref Utf8JsonReader reader, PlainReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Number && TryGet(ref reader, out var value))
            return value;
        if (reader.TokenType == JsonTokenType.Null)
            return T.Zero;
        context.WrongKind(ref reader, reader.TokenType == JsonTokenType.Number ? OutOfRange : "a number");
        return T.Zero;
    }

    public sealed override T Empty(PlainReadContext context) => T.Zero;

    private static bool TryGet(ref Utf8JsonReader reader, out T value)
    {
        value = default;
        if (typeof(T) == typeof(int))
            return reader.TryGetInt32(out Unsafe.As<T, int>(ref value));
        if (typeof(T) == typeof(long))
            return reader.TryGetInt64(out Unsafe.As<T, long>(ref value));
        if (typeof(T) == typeof(float))
            return reader.TryGetSingle(out Unsafe.As<T, float>(ref value)) && float.IsFinite(Unsafe.As<T, float>(ref value));
        if (typeof(T) == typeof(double))
            return reader.TryGetDouble(out Unsafe.As<T, double>(ref value)) && double.IsFinite(Unsafe.As<T, double>(ref value));
        return false;
    }
}
