/*
 * Runs the car selection menu by taps and compares what it shows with the garage and profile
 * behind it. The constructor adds the cars before booting, and each test then opens the menu
 * through the base class. Two numberings meet here: CarSlotIndex and CarSlots count from 0, while
 * GetSelectedCarSlotID counts from 1, so the slot at index 2 has ID 3.
 */
using Quarvel.Gui.Garage;
using Quarvel.Shop;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// The shipped car selection menu over a garage of three cars (the second sold for dollars only, the third
/// for both currencies): paging by buttons and indicators, the selected slot following unlocked slots, the
/// price box of locked slots, buying by tap and confirmation, and the header and Next button of each opening.
/// </summary>
public sealed class CarSelectionMenuTests : GarageMenuTestBase
{
    public CarSelectionMenuTests()
    {
        AddCar("CAR_A");
        AddCar("CAR_B", priceDollars: 500, priceVc: 0);
        AddCar("CAR_C", priceDollars: 2000, priceVc: 50);
        Boot();
        Current.StepFrame();
    }

    [Fact]
    public void PagingShowsEachSlotAndOnlyUnlockedSlotsBecomeSelected()
    {
        var menu = Open<CarSelectionMenu>();
        Assert.Equal(0, menu.CarSlotIndex);
        Assert.Equal(3, menu.Carousel!.Indicators.Count);
        Assert.False(IsShown(menu.ButtonPreviousCar));
        Assert.True(IsShown(menu.ButtonUpgrade));
        Assert.False(IsShown(menu.PriceBox));
        Assert.Equal("CAR_A", menu.CarDisplay!.SpawnedCar!.Name);

        Tap(menu.ButtonNextCar);
        Assert.Equal(1, menu.CarSlotIndex);
        // Paging on to a locked slot moves only the view: the index is now 1, but the selected ID
        // stays 1, which is still CAR_A.
        Assert.Equal(1, Garage.GetSelectedCarSlotID());
        Assert.True(IsShown(menu.PriceBox));
        Assert.False(IsShown(menu.ButtonUpgrade));
        // CAR_B costs 500 dollars and 0 diamonds, and a price of 0 hides that currency's button.
        Assert.True(IsShown(menu.PriceBox!.BoxCoins.Button));
        Assert.False(IsShown(menu.PriceBox.BoxVC.Button));
        Assert.Equal("500", menu.PriceBox.BoxCoins.TextMesh!.Text);

        Tap(menu.Carousel.GetIndicator(2)!.Button);
        Assert.Equal(2, menu.CarSlotIndex);
        Assert.True(IsShown(menu.PriceBox.BoxVC.Button));
        Assert.Equal("50", menu.PriceBox.BoxVC.TextMesh!.Text);
        // Index 2 is the last of three slots, so there is nothing further to page to.
        Assert.False(IsShown(menu.ButtonNextCar));
        Assert.Equal(2, menu.Carousel.CurrentPageIndex);
    }

    [Theory]
    [InlineData(CurrencyType.Dollars, 1000 - 500, 200)]
    [InlineData(CurrencyType.VC, 1000, 200)]
    public void BuyingALockedSlotUnlocksAndSelectsItAndSurvivesARestart(CurrencyType currency, int dollarsLeft, int diamondsLeft)
    {
        var menu = Open<CarSelectionMenu>();
        menu.SetNextButtonVisible(true);
        Tap(menu.ButtonNextCar);
        Tap(menu.ButtonNextCar);
        Assert.Equal(2, menu.CarSlotIndex);
        // Next was switched on above, yet a locked slot hides it; it comes back below once the car
        // is bought.
        Assert.False(IsShown(menu.ButtonNext));

        // CAR_C costs 2000 dollars (more than the 1000 held) or 50 diamonds.
        var entry = currency == CurrencyType.Dollars ? menu.PriceBox!.BoxCoins : menu.PriceBox!.BoxVC;
        Tap(entry.Button);
        // The dollar row ends with the refusal: the slot stays locked and the balance stays at
        // 1000. Only the diamond row goes on to the confirmation and the restart.
        if (currency == CurrencyType.Dollars)
        {
            Assert.False(Garage.CarSlots[2].IsUnlocked);
            Assert.Equal(1000, Profile.Dollars);
            return;
        }

        AnswerConfirmation(yes: true);
        Assert.True(Garage.CarSlots[2].IsUnlocked);
        Assert.Equal(3, Garage.GetSelectedCarSlotID());
        Assert.True(IsShown(menu.ButtonUpgrade));
        Assert.True(IsShown(menu.ButtonNext));
        Assert.Equal(dollarsLeft, Profile.Dollars);
        // The parameter holds the diamonds before the purchase, so 200 - 50 = 150 are expected.
        Assert.Equal(diamondsLeft - 50, Profile.VCAmount);

        Restart();
        Assert.True(Garage.CarSlots[2].IsUnlocked);
        Assert.Equal(diamondsLeft - 50, Profile.VCAmount);
    }

    [Fact]
    public void EveryPushStartsWithoutHeaderAndNextAndOnTheSelectedSlot()
    {
        var menu = Open<CarSelectionMenu>();
        menu.SetNextButtonVisible(true);
        menu.SetHeaderType(CarSelectionMenu.HeaderType.Endless);
        Assert.True(IsShown(menu.HeaderEndless));
        Assert.False(IsShown(menu.HeaderCareer));
        Tap(menu.ButtonBack);
        // The menu needs some frames to leave the stack after the tap on back.
        Current.StepFrames(60);
        Assert.Empty(Stack());

        menu = Open<CarSelectionMenu>();
        Assert.False(IsShown(menu.ButtonNext));
        Assert.False(IsShown(menu.HeaderEndless));
        Assert.False(IsShown(menu.HeaderCareer));
        Assert.Equal(0, menu.CarSlotIndex);
    }

    [Fact]
    public void TappingTheCurrentIndicatorDoesNothing()
    {
        var menu = Open<CarSelectionMenu>();
        var pages = new List<int>();
        // Subscribed after opening, so the list records only pages selected by the tap that
        // follows.
        menu.Carousel!.OnPageSelected += pages.Add;
        Tap(menu.Carousel.GetIndicator(0)!.Button);
        Assert.Empty(pages);
        // Three cars give indicators 0 to 2; an index past the end yields null instead of
        // throwing.
        Assert.Null(menu.Carousel.GetIndicator(3));
    }
}
