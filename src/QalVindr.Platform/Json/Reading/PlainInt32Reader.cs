/*
 * Binds PlainNumberReader to int; 1.5 or 3000000000 is refused.
 */
namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainInt32Reader : PlainNumberReader<int>;
