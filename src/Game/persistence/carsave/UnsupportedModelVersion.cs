namespace carsave;

/// <summary>
/// Raised when a stored model was written by a newer game; readers of the library and the gallery
/// skip such a model instead of failing as a whole.
/// </summary>
public class UnsupportedModelVersion : Exception
{
}
