using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// Memory spent by a mission item or a challenge letter laid again with its chunk and picked up, with the run's panels
/// following: once warm (an item has shown its model, the panel has its labels), nothing at all, even for an item
/// shown for the first time.
/// </summary>
[Collection(SerialCollection.Name)]
public class MissionAllocationTests
{
    [Theory]
    [InlineData(TypeItems.missions)]
    [InlineData(TypeItems.challenge)]
    public void An_item_laid_again_and_picked_up_allocates_nothing_once_warm(TypeItems kind)
    {
        var h = new GameHarness();
        GameSettings.Current.AdsEnabled = false;
        h.BootToMenu();
        Modules.dataMissionsUse = "1;day;3;20;0;500";
        Modules.dataChallengeUse = "1;day;ABCDEFGH;0;500,900";
        h.MainPage!.ResetGame();
        var hero = StoppedRun.Start(h, "NO");
        var floor = h.World.Create("TestFloor");
        floor.Layer = Layers.Ground;
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.LocalScale = new Vector3(40, 1, 400);
        floor.AddComponent<BoxCollider>();
        h.Frames(10);
        ItemInformation Place()
        {
            var o = PickupModels.Build(kind);
            h.World.Add(o);
            return o.GetComponent<ItemInformation>()!;
        }
        var info = Place();

        long LayAndTake(ItemInformation info)
        {
            var item = info.Object;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // as its chunk lays it again: live, showing what the player needs now, then touched
            item.SetActive(true);
            item.Position = hero.Object.Position + new Vector3(0, 0.9f, 0);
            info.CallStart();
            Assert.True(info.startNow);
            Assert.True(info.PickUp(hero));
            h.Frames(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        LayAndTake(info);
        LayAndTake(info);
        int progress = kind == TypeItems.missions ? Modules.runItemMissions : Modules.listTextColect.Count;
        Assert.Equal(0, LayAndTake(info));
        Assert.Equal(progress + 1, kind == TypeItems.missions ? Modules.runItemMissions : Modules.listTextColect.Count);
        if (kind == TypeItems.challenge) Assert.Equal("LetterC", info.meshShow!.Name);

        // another chunk's item shown for the first time takes the model's look on its own visual
        var other = Place();
        var visual = other.meshShow;
        Assert.Equal(0, LayAndTake(other));
        Assert.Same(visual, other.meshShow);
        Assert.Same(visual, other.Object.GetChild(0));
        if (kind == TypeItems.challenge) Assert.Equal("LetterD", other.meshShow!.Name);
    }
}
