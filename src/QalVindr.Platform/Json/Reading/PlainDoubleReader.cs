/*
 * Binds PlainNumberReader to double, whose TryGet then also refuses non-finite results.
 */
namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainDoubleReader : PlainNumberReader<double>;
