using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gameplay.Achievement;

namespace Quarvel.Gui.Garage;

/// <summary>A car picture greyed out, with a lock, until its achievement is unlocked; decided at creation. Main thread only.</summary>
public class CarUnlockIndicator : Behaviour
{
    /// <summary>The tint of a car still locked: 66/255 grey, opaque.</summary>
    public static readonly Color LockedColor = new(66f / 255f, 66f / 255f, 66f / 255f, 1f);

    public Achievement? CarAchievement;

    public SpriteRenderer? SpriteUnlock;

    public SpriteRenderer? SpriteCar;

    /// <summary>An unlocked achievement hides the lock; otherwise the car is tinted grey.</summary>
    protected override void OnCreated()
    {
        var achievement = CarAchievement.OrNull();
        if (achievement is not null && AchievementManager.IsAchievementUnlocked(achievement))
        {
            var unlock = SpriteUnlock.OrNull();
            if (unlock is not null)
            {
                unlock.Enabled = false;
            }

            return;
        }

        var car = SpriteCar.OrNull();
        if (car is not null)
        {
            car.Color = LockedColor;
        }
    }
}
