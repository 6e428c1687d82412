namespace Boltwork.Gallery.Contract;

/// <summary>The service's paths, each taking its request record as a JSON body by POST.</summary>
public static class GalleryPaths
{
    public const string Login = "/auth/login";
    public const string Search = "/catalog/search";
    public const string CreateItem = "/catalog/items/create";
    public const string DeleteItem = "/catalog/items/delete";
    public const string ReviewItem = "/catalog/items/review";
    public const string SubmitRun = "/leaderboards/submit";
    public const string Leaderboard = "/leaderboards/get";
    public const string QuestRun = "/leaderboards/run";
}
