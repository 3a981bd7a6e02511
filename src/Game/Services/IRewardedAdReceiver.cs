namespace Vantorel.Games.Corvane;

/// <summary>A screen that pays what a watched rewarded ad earned; what it pays is its own decision.</summary>
public interface IRewardedAdReceiver
{
    void OnMaxRewardedAdRewarded();
}
