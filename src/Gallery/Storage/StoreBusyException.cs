namespace Boltwork.Gallery.Storage;

/// <summary>The store could not take the work in time (locked, overloaded or unreachable): a 503, not a 500.</summary>
internal sealed class StoreBusyException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A search ran past its store-time budget and was stopped: the client's query is too costly.</summary>
internal sealed class SearchTooExpensiveException(Exception? inner = null) : Exception("The search ran past its time budget.", inner);
