/*
 * Covers the garage's boost storage: a fixed row of slots, its change event, and its saved form in
 * the preferences. The constructor writes a car and four boosts as content, each test then calls
 * Boot, and the helpers at the end turn IDs into boosts and slots back into IDs. Saving puts one
 * key per occupied slot beside a marker key under the bare prefix, and loading depends on that
 * marker. Changes reach the disk only when the preferences are flushed, here through Profile.Save.
 */
using Platform.Preferences;
using Quarvel.Boosts;
using Quarvel.Garage;

namespace Game.Tests.Progression.Garage;

public sealed class BoostStorageTests : GarageTestBase
{
    private const string Prefix = "GARAGE_CARBOOSTSTORAGE";
    private readonly List<CarBoostStorage> changes = [];

    public BoostStorageTests()
    {
        AddCar("car1");
        foreach (var id in new[] { "A", "B", "C", "D" })
        {
            AddBoost(id);
        }
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, so that after Restart the tests see the new
    /// host's storage.
    /// </summary>
    private CarBoostStorage Storage => Garage.BoostStorage;

    [Fact]
    public void BoostsFillTheFirstEmptySlotAndAFullStorageIgnoresMoreWithoutAnEvent()
    {
        Boot();
        Storage.OnCollectionChanged += changes.Add;

        Add("A", "B", "C");
        Assert.Equal(3, changes.Count);
        Assert.True(Storage.IsFull);

        // All three slots are taken, so the boost is dropped without an exception or an event.
        Storage.AddBoost(Boost("D"));
        Assert.Equal(["A", "B", "C"], Ids());
        Assert.Equal(3, changes.Count);

        Assert.True(Storage.DeleteBoost(Boost("A")));
        Storage.AddBoost(Boost("D"));
        // Deleting A frees slot 0 and D takes it; B and C do not move up. The event count of 5 is
        // three adds, one delete and one more add.
        Assert.Equal(["D", "B", "C"], Ids());
        Assert.Equal(3, Storage.BoostCount);
        Assert.Equal(5, changes.Count);
        Assert.All(changes, s => Assert.Same(Storage, s));
    }

    [Fact]
    public void DeletingABoostNotStoredOrAnEmptySlotChangesNothing()
    {
        Boot();
        Add("A");
        // Subscribed after the first add, so the list holds only what the deletes raise.
        Storage.OnCollectionChanged += changes.Add;

        Assert.False(Storage.DeleteBoost(Boost("B")));
        Assert.False(Storage.DeleteBoost(null));
        // An integer deletes by slot index. Slot 1 is empty, and −1 and 3 lie on either side of
        // the valid range 0 to 2; none of them may throw or raise the event.
        Storage.DeleteBoost(1);
        Storage.DeleteBoost(-1);
        Storage.DeleteBoost(3);

        Assert.Empty(changes);
        Assert.Equal(1, Storage.BoostCount);

        Storage.DeleteBoost(0);
        Assert.Single(changes);
        Assert.Equal(0, Storage.BoostCount);
        Assert.False(Storage.IsFull);
    }

    /// <summary>
    /// The first two indexes fall outside slots 0 to 2; index 1 is inside but empty, as only slot 0
    /// is filled.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(1)]
    public void GetBoostGivesNothingOutsideTheSlotsOrForAnEmptySlot(int index)
    {
        Boot();
        Add("A");
        Assert.Null(Storage.GetBoost(index));
        Assert.Same(Boost("A"), Storage.GetBoost(0));
    }

    [Fact]
    public void TheSameBoostMayBeAddedTwiceButEnsureHasBoostAddsItOnce()
    {
        Boot();
        Storage.AddBoost(Boost("A"));
        Storage.AddBoost(Boost("A"));
        Storage.EnsureHasBoost(Boost("B"));
        Storage.EnsureHasBoost(Boost("B"));

        Assert.Equal(["A", "A", "B"], Ids());
        Assert.True(Storage.ContainsBoost(Boost("B")));
        Assert.False(Storage.ContainsBoost(Boost("C")));
    }

    [Fact]
    public void SavingWritesOccupiedSlotsDeletesEmptyOnesAndMarksThePrefix()
    {
        Boot();
        // Slot 1 will be empty when saved, so its old key has to go. Key 3 lies beyond the three
        // slots, and saving leaves it alone.
        Prefs.SetString(Prefix + "_BOOST_1", "stale");
        Prefs.SetString(Prefix + "_BOOST_3", "beyond");
        Add("A", "B", "C");
        Storage.DeleteBoost(Boost("B"));

        Storage.SaveToPreferences();

        // The bare prefix holds 1 as the mark that a storage was saved; without it
        // LoadFromPreferences does nothing.
        Assert.Equal(1, Prefs.GetInt(Prefix));
        Assert.Equal("A", Prefs.GetString(Prefix + "_BOOST_0"));
        Assert.False(Prefs.HasKey(Prefix + "_BOOST_1"));
        Assert.Equal("C", Prefs.GetString(Prefix + "_BOOST_2"));
        Assert.Equal("beyond", Prefs.GetString(Prefix + "_BOOST_3"));
    }

    [Fact]
    public void StoredBoostsComeBackInTheirSlotsAfterARestartOnceFlushed()
    {
        Boot();
        Add("A", "B", "C");
        Storage.DeleteBoost(Boost("B"));
        Storage.SaveToPreferences();
        // SaveToPreferences only sets the values in the store; this flush is what carries them
        // over the restart.
        Profile.Save();

        Restart();

        // The gap at slot 1 is kept, because each boost is stored under its slot's own index.
        Assert.Equal(["A", "-", "C"], Ids());
        Assert.Equal(2, Storage.BoostCount);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void LoadingWithoutThePrefixLoadsNothingAndWithItRaisesTheEventTwice()
    {
        Boot();
        Prefs.SetString(Prefix + "_BOOST_0", "A");
        Storage.OnCollectionChanged += changes.Add;

        // Slot 0 has a valid ID stored, but the marker is missing, so it is ignored.
        Storage.LoadFromPreferences();
        Assert.Empty(changes);
        Assert.Equal(["-", "-", "-"], Ids());

        Prefs.DeleteKey(Prefix + "_BOOST_0");
        Prefs.SetInt(Prefix, 1);
        Storage.LoadFromPreferences();
        // Two events come even though no boost is stored, so listeners must cope with a load that
        // leaves the storage empty.
        Assert.Equal(2, changes.Count);
        Assert.Equal(["-", "-", "-"], Ids());
    }

    [Fact]
    public void AStoredIdThatNamesNoBoostLeavesItsSlotEmptyWithAWarning()
    {
        Boot();
        Prefs.SetInt(Prefix, 1);
        Prefs.SetString(Prefix + "_BOOST_0", "RETIRED");
        // A number where text is expected reads as an empty ID, which is why the second warning
        // quotes nothing between its brackets.
        Prefs.SetInt(Prefix + "_BOOST_1", 42);
        Prefs.SetString(Prefix + "_BOOST_2", "C");

        Storage.LoadBoosts();

        Assert.Equal(["-", "-", "C"], Ids());
        Assert.Equal(1, Storage.BoostCount);
        Assert.Contains("The boost stored under \"GARAGE_CARBOOSTSTORAGE_BOOST_0\" (\"RETIRED\") is not a known boost; its slot stays empty.", Warnings());
        Assert.Contains("The boost stored under \"GARAGE_CARBOOSTSTORAGE_BOOST_1\" (\"\") is not a known boost; its slot stays empty.", Warnings());
    }

    [Fact]
    public void TheSlotCountIsTheGaragesAndAListenerThatThrowsDoesNotStopTheOthers()
    {
        SetGarageFields(""", "MaxBoostSlots": 2""");
        Boot();
        // The failing listener is subscribed first, so the second one hears the change only if the
        // exception is caught for each listener.
        Storage.OnCollectionChanged += _ => throw new InvalidOperationException("listener failed");
        Storage.OnCollectionChanged += changes.Add;

        Add("A", "B", "C");

        Assert.Equal(2, Storage.MaxSlots);
        Assert.Equal(["A", "B"], Ids());
        Assert.Equal(2, changes.Count);
        // One logged error for each of the two adds that fit; the third add finds the storage full
        // and raises no event.
        Assert.Equal(2, Current.Log.AtLeast(Platform.Hosting.LogLevel.Error).Length);

        Storage.Clear();
        Assert.Equal(0, Storage.BoostCount);
        Assert.Equal(["-", "-"], Ids());
    }

    /// <summary>
    /// Throws with the ID when the garage does not know it, so a typing error in a test is not
    /// passed on as null.
    /// </summary>
    private CarBoost Boost(string id) => Garage.GetCarBoostByID(id) ?? throw new InvalidOperationException(id);

    private void Add(params string[] ids)
    {
        foreach (var id in ids)
        {
            Storage.AddBoost(Boost(id));
        }
    }

    // "-" for an empty slot.
    private string[] Ids() => Storage.Boosts.Select(b => b?.ID ?? "-").ToArray();
}
