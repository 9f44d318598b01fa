namespace Platform.Sdk.CrossPromotion;

/// <summary>How a scripted request for items ends.</summary>
public enum CrossPromotionOutcome
{
    /// <summary>The items load and are displayed.</summary>
    Displays = 0,

    /// <summary>Loading fails.</summary>
    FailsToLoad = 1,

    /// <summary>No answer.</summary>
    NeverAnswers = 2,
}
