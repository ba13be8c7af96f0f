namespace Dashling.Game;

// Power-up ends and the revive clean-up (bodies arrive with the power-ups).
public sealed partial class HeroController
{
    public void RemovePowerItem() { }
    public void RemoveMagnetItem(bool setAni) { _ = setAni; }
    public void RemoveXPointItem() { }
    public void RemoveSkisItem(bool setAni) { _ = setAni; }
    public void RemoveProgress(TypeItems codeItem) { _ = codeItem; }
    public void ResetItemUse() { }
    public void SetLaneFollowItem(float pointItems) { _ = pointItems; }
    public void CreateEffectItemFly(float speedMore) { _ = speedMore; }
    public void RemoveEffectItemFly() { }
    public void SetAniAfterFall() { }

    /// <summary>The balloon and the bonus-road entrance (the flights side).</summary>
    partial void RunBalloonItem(float pointXItems);
    partial void RunRoadBonusItem(float pointXItems);
}
