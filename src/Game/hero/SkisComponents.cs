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

/// <summary>One board look: its code and what draws it.</summary>
public sealed class SetupMeshHoverboard
{
    public string id = "";
    public Mesh? mesh;
    public Material? material;
}

/// <summary>
/// On a child of the run's board model: whenever enabled, gives the parent the mesh and material of the record whose
/// id is the board in use; with no match nothing changes. Boards shown on the pages (not under the run's hero) keep
/// their own look. A board is enabled before it is put on, so the look is taken at the end of that frame.
/// </summary>
public sealed class ChangeMeshHoverboard : Component
{
    public List<SetupMeshHoverboard> listHoverboard = new();
    bool pending;

    protected override void OnEnable() => pending = true;

    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        Apply();
    }

    public void Apply()
    {
        var board = Object.Parent;
        var hero = Modules.mainCharacter;
        if (board == null || hero == null || !IsWithin(board, hero)) return;
        var target = board.GetComponent<MeshRenderer>();
        if (target == null) return;
        string code = Modules.codeSkisUse;
        for (int i = 0; i < listHoverboard.Count; i++)
        {
            var rec = listHoverboard[i];
            if (rec.id != code) continue;
            if (rec.mesh != null) target.Mesh = rec.mesh;
            if (rec.material != null) target.Material = rec.material;
            return;
        }
    }

    static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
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

/// <summary>A hoverboard model: its catalogue code.</summary>
public sealed class SkisController : Component
{
    public string idSkis = "001";
    public float costSkis = 10000f;
    public int noteSkis;
    public Texture? iconSale;
}
