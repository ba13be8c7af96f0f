using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A coin magnet on an object that follows the hero. Ten times a second it looks for shown coins within
/// <see cref="radiusMagnet"/> and gives each a pull (<see cref="MoveToMagnet"/>): the magnet power-up pulls every
/// coin to itself; the small pulls of the super shoes and the skis take only the coins the hero passes over, to the
/// hero, and stand aside while the magnet power-up (or, for the skis, the shoes) is on.
/// Designer: put it on the power-up's attachment; the real magnet is <see cref="TypeMagnet.magnet"/>.
/// </summary>
public sealed class MagnetController : Component
{
    public float radiusMagnet = 10f;
    /// <summary>Pull distance per fixed step, given to each caught coin.</summary>
    public float speedMove = 0.1f;
    /// <summary>Distance at which a pulled coin counts as collected.</summary>
    public float radiusEnd = 0.1f;
    public TypeMagnet typeMagnet = TypeMagnet.magnet;
    /// <summary>Game time of the last scan.</summary>
    public float oldTime;

    /// <summary>Seconds between scans.</summary>
    public const float ScanInterval = 0.1f;
    /// <summary>How far sideways from the hero a coin may lie for the shoe and skis pulls.</summary>
    public const float PassOverWidth = 0.5f;

    readonly List<Collider> listCollider = new(64);

    protected override void FixedUpdate()
    {
        float now = (float)Time.FixedTime;
        // a hair of tolerance so five steps of 0.02 make one interval
        if (now - oldTime < ScanInterval - 1e-4f) return;
        oldTime = now;
        // a coin caught now would be dropped at once by its pull
        if (Modules.statusGame == StatusGame.over) return;
        if (typeMagnet == TypeMagnet.sneaker && Modules.useMagnet) return;
        if (typeMagnet == TypeMagnet.hoverboard && (Modules.useMagnet || Modules.usePower)) return;

        var obj = Object;
        var hero = Modules.mainCharacter;
        if (typeMagnet != TypeMagnet.magnet && hero == null) return;
        int n = World.Physics.OverlapSphere(obj.Position, radiusMagnet, listCollider);
        for (int i = 0; i < n; i++)
        {
            var coin = listCollider[i].ObjectOrNull;
            if (coin == null) continue;
            var item = coin.GetComponent<ItemInformation>();
            if (item == null || item.typeItem != TypeItems.coin || item.mtm != null || !item.VisualShown) continue;
            if (typeMagnet == TypeMagnet.magnet)
            {
                SetupCoins(coin, obj);
                continue;
            }
            var c = coin.Position;
            var h = hero!.Position;
            if (MathF.Abs(c.X - h.X) <= PassOverWidth && c.Y < h.Y && c.Z < h.Z) SetupCoins(coin, hero);
        }
        listCollider.Clear();
    }

    /// <summary>Gives <paramref name="coinSet"/> a pull that flies it to <paramref name="objectFollow"/> with this magnet's speed and arrival distance.</summary>
    public void SetupCoins(SceneObject coinSet, SceneObject objectFollow)
    {
        var item = coinSet.GetComponent<ItemInformation>();
        if (item?.mtm != null) return;
        var pull = coinSet.GetComponent<MoveToMagnet>() ?? coinSet.AddComponent<MoveToMagnet>();
        if (pull.IsPulling) return;
        pull.myMagnet = objectFollow;
        pull.speedMove = speedMove;
        pull.radiusEnd = radiusEnd;
        if (item != null) item.mtm = pull;
        pull.Begin();
    }
}
