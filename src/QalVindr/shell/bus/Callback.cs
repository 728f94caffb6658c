
namespace QalVindr.shell.bus;

/// <summary>A listener of an event without payload.</summary>
public delegate void Callback();

/// <summary>A listener of an event with one payload value.</summary>
public delegate void Callback<T>(T arg1);

/// <summary>A listener of an event with two payload values.</summary>
public delegate void Callback<T, U>(T arg1, U arg2);
