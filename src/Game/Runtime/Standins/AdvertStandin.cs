// Stand-in of the rewarded advert until the advert service lands: it goes with its one call on the game-end screen.
namespace Native;

/// <summary>Without an advert service every rewarded advert counts as watched, so its reward is never out of reach.</summary>
public static class AdvertStandin
{
    public static void ShowRewarded(Action<object?> callBack) => callBack(null);
}
