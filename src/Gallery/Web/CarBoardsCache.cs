using System.Collections.Concurrent;

namespace Boltwork.Gallery.Web;

/// <summary>
/// The leaderboard answer of each car page, with the boards' version it was made at. A board that
/// changes anywhere moves the version on, and the next read of every car makes its answer afresh.
/// Bounded: past its size it starts over, which costs only a remake of what is read again.
/// </summary>
internal sealed class CarBoardsCache(int capacity = 10_000)
{
    readonly ConcurrentDictionary<string, (long Version, byte[] Answer)> answers = new(StringComparer.Ordinal);

    public bool TryGet(string carId, long version, out byte[] answer)
    {
        if (answers.TryGetValue(carId, out var kept) && kept.Version == version)
        {
            answer = kept.Answer;
            return true;
        }
        answer = [];
        return false;
    }

    public void Put(string carId, long version, byte[] answer)
    {
        if (answers.Count >= capacity)
            answers.Clear();
        answers[carId] = (version, answer);
    }
}
