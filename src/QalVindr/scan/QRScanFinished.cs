namespace QalVindr.scan;

/// <summary>A direct listener of the scan controller's result, called with the decoded text on the main thread.</summary>
public delegate void QRScanFinished(string text);
