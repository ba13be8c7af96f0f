using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Shows a board model (<see cref="meshShowSkis"/>, the one the hero carries on the back) while no board is ridden
/// (<see cref="boneControllSkis"/> has no child) and one is in stock.
/// </summary>
public sealed class CheckUseSkis : Component
{
    public SceneObject? boneControllSkis, meshShowSkis;

    protected override void FixedUpdate()
    {
        var bone = boneControllSkis;
        var mesh = meshShowSkis;
        if (bone == null || mesh == null) return;
        bool show = bone.ChildCount == 0 && Modules.totalSkis > 0;
        if (mesh.ActiveSelf != show) mesh.SetActive(show);
    }
}

/// <summary>The sparks the board throws off its left or right edge while it rides along a wall.</summary>
public sealed class PlaySparksSkis : Component
{
    public SceneObject? parLeft, parRight;

    public void PlayParticle(bool left)
    {
        var p = (left ? parLeft : parRight)?.GetComponent<ParticleSystem>();
        if (p == null) return;
        p.Stop(true);
        p.Play(true);
    }
}

/// <summary>Gives the board it sits on the look of the board chosen in the collection each time it is shown.</summary>
public sealed class ChangeMeshHoverboard : Component
{
    /// <summary>The renderer that shows the board; the object's own when left empty.</summary>
    public MeshRenderer? meshBoard;

    protected override void OnEnable()
    {
        var target = meshBoard ??= GetComponent<MeshRenderer>();
        if (target == null) return;
        var list = Modules.listSkisUse;
        for (int i = 0; i < list.Count; i++)
        {
            var board = list[i];
            if (board.GetComponent<SkisController>()?.idSkis != Modules.codeSkisUse) continue;
            var look = board.GetComponent<MeshRenderer>();
            if (look == null || look == target) return;
            target.Mesh = look.Mesh;
            target.Material = look.Material;
            return;
        }
    }
}

/// <summary>Adds a clone of <see cref="objectCheck"/> under this object when it first starts.</summary>
public sealed class AddChangeMesh : Component
{
    public SceneObject? objectCheck;

    protected override void OnStart()
    {
        if (objectCheck != null) World.Instantiate(objectCheck, Object);
    }
}

/// <summary>Fires <see cref="nameTrigger"/> on the animator now and then, at random gaps, while it and the main page are shown.</summary>
public sealed class CallAniRandom : Component
{
    public Animator? aniController;
    public string nameTrigger = "TriPlay";
    /// <summary>Shortest and longest gap, seconds.</summary>
    public float timeRandomMin = 1f, timeRandomMax = 5f;

    protected override void OnStart()
    {
        aniController ??= GetComponent<Animator>();
        Invoke(nameof(PlayAnimation), Random.Range(timeRandomMin, timeRandomMax));
    }

    public void PlayAnimation()
    {
        var me = Object;
        var main = Modules.containMainGame;
        bool shown = me.ActiveInHierarchy && (me.Parent == null || me.Parent.ActiveInHierarchy) && main != null && main.ActiveInHierarchy;
        if (shown) aniController?.SetTrigger(nameTrigger);
        Invoke(nameof(PlayAnimation), Random.Range(timeRandomMin, timeRandomMax));
    }
}
