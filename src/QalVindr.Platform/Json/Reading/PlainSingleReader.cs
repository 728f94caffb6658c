/*
 * Reads float values entirely through the generic number reader, adding nothing.
 */
namespace QalVindr.Platform.Json.Reading;

internal sealed class PlainSingleReader : PlainNumberReader<float>;
