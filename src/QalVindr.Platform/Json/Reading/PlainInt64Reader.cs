/*
 * Binds PlainNumberReader to long; 1.5 is refused, 3000000000 is read.
 */
namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainInt64Reader : PlainNumberReader<long>;
