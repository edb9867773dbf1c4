/// <summary>The rating prompt (stand-in: never asks).</summary>
public static class RatingController
{
    public static bool CanShowReview() => false;

    public static void Show(Action onDone) => onDone();
}
