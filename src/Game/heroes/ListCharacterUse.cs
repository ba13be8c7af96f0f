using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The catalogue of the scene: the hero templates and the board templates in page order. Publishing copies them into
/// the registry and mends the stored choice: a hero or board in use that the catalogue lacks (a damaged save, a
/// catalogue that shrank) becomes "001", and one in use that is not owned is added back to the owned list.
/// </summary>
public sealed class ListCharacterUse : Component
{
    public List<SceneObject> listHeroUse = new();
    public List<SceneObject> listSkisUse = new();

    protected override void OnStart() => Publish();

    public void Publish()
    {
        if (!ReferenceEquals(Modules.listHeroUse, listHeroUse))
        {
            Modules.listHeroUse.Clear();
            Modules.listHeroUse.AddRange(listHeroUse);
        }
        if (!ReferenceEquals(Modules.listSkisUse, listSkisUse))
        {
            Modules.listSkisUse.Clear();
            Modules.listSkisUse.AddRange(listSkisUse);
        }
        MendStoredChoice();
    }

    /// <summary>Puts the stored hero and board right against the catalogue in the registry; each change is stored at once.</summary>
    public static void MendStoredChoice()
    {
        if (Modules.listHeroUse.Count > 0 && HeroIndex(Modules.codeHeroUse) < 0)
        {
            Log.Warn($"hero '{Modules.codeHeroUse}' is not in the catalogue; hero 001 is used");
            Modules.codeHeroUse = "001";
            Modules.SaveBodyHero();
        }
        if (Modules.listSkisUse.Count > 0 && SkisIndex(Modules.codeSkisUse) < 0)
        {
            Log.Warn($"board '{Modules.codeSkisUse}' is not in the catalogue; board 001 is used");
            Modules.codeSkisUse = "001";
            Modules.SaveSkisHero();
        }
        if (!Modules.listHeroUnlock.Contains(Modules.codeHeroUse))
        {
            Modules.listHeroUnlock.Add(Modules.codeHeroUse);
            Modules.SaveListHeroUnlock();
        }
        if (!Modules.listSkisUnlock.Contains(Modules.codeSkisUse))
        {
            Modules.listSkisUnlock.Add(Modules.codeSkisUse);
            Modules.SaveListSkisUnlock();
        }
    }

    /// <summary>Index in <see cref="Modules.listHeroUse"/> of the hero template with that code, or −1.</summary>
    public static int HeroIndex(string code)
    {
        var list = Modules.listHeroUse;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetComponent<HeroController>()?.idHero == code) return i;
        return -1;
    }

    /// <summary>Index in <see cref="Modules.listSkisUse"/> of the board template with that code, or −1.</summary>
    public static int SkisIndex(string code)
    {
        var list = Modules.listSkisUse;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetComponent<SkisController>()?.idSkis == code) return i;
        return -1;
    }
}
