namespace Boltwork.Gallery.Storage;

/// <summary>The store could not take the work in time (locked, overloaded or unreachable): a 503, not a 500.</summary>
internal sealed class StoreBusyException(string message, Exception? inner = null) : Exception(message, inner);
