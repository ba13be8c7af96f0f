using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Small operations shared by every subsystem.</summary>
public static partial class Modules
{
    /// <summary>
    /// Digit-by-digit parse without sign or validation: every character adds (its code - '0'), so "" is 0
    /// and "12a" is 169. Overflow wraps.
    /// </summary>
    public static int IntParseFast(string? value)
    {
        if (value == null) return 0;
        int result = 0;
        unchecked
        {
            for (int i = 0; i < value.Length; i++) result = 10 * result + (value[i] - '0');
        }
        return result;
    }

    /// <summary>Number of fixed steps in <paramref name="seconds"/>, rounded up.</summary>
    public static int SecondsToTimePerFrame(int seconds)
    {
        double step = world?.Clock.FixedDeltaTime ?? 0.02;
        double steps = seconds / step;
        // 0.02 is not exact as a float: 1 / 0.02f is a hair above 50, which must still count as 50
        double nearest = Math.Round(steps);
        if (Math.Abs(steps - nearest) < 1e-4) return (int)nearest;
        return (int)Math.Ceiling(steps);
    }

    /// <summary>
    /// Depth-first search of the descendants of <paramref name="obj"/> by name (never <paramref name="obj"/> itself).
    /// Objects already destroyed this frame are passed over.
    /// </summary>
    public static SceneObject? GetChildObject(SceneObject? obj, string name)
    {
        if (obj == null) return null;
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            if (child.ChildCount > 0)
            {
                var found = GetChildObject(child, name);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Puts <paramref name="parent"/> (and with <paramref name="includeChildren"/> all its descendants) on the named layer.</summary>
    public static void SetLayer(SceneObject? parent, string layerName, bool includeChildren)
    {
        if (parent == null) return;
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Warn($"no layer named '{layerName}'");
            return;
        }
        SetLayer(parent, layer, includeChildren);
    }

    static void SetLayer(SceneObject obj, int layer, bool includeChildren)
    {
        obj.Layer = layer;
        if (!includeChildren) return;
        for (int i = 0; i < obj.ChildCount; i++) SetLayer(obj.GetChild(i), layer, true);
    }

    /// <summary>Shows or hides every renderer of a hierarchy, leaving the sub-trees of the children named in <paramref name="nameStop"/> alone.</summary>
    public static void SetAllRenderer(SceneObject? tran, List<string>? nameStop, bool status)
    {
        if (tran == null) return;
        var components = tran.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer r) r.Enabled = status;
        for (int i = 0; i < tran.ChildCount; i++)
        {
            var child = tran.GetChild(i);
            if (nameStop != null && nameStop.Contains(child.Name)) continue;
            SetAllRenderer(child, nameStop, status);
        }
    }

    /// <summary>
    /// Attaches a clone of the power-up model <paramref name="itemAdd"/> to the bone that its <see cref="ItemAddHero"/>
    /// placement names for <paramref name="codeBody"/>. Returns the clone, or null when the body or the bone is not found.
    /// </summary>
    public static SceneObject? SetModelUseItem(SceneObject? tran, string codeBody, SceneObject? itemAdd, string nameItem, bool autoScale)
    {
        if (tran == null || itemAdd == null) return null;
        var item = itemAdd.GetComponent<ItemAddHero>();
        if (item == null) return null;
        SetupItemBody? setup = null;
        for (int i = 0; i < item.setupItem.Count; i++)
        {
            if (item.setupItem[i].codeBody == codeBody) { setup = item.setupItem[i]; break; }
        }
        if (setup == null) return null;
        var bone = GetChildObject(tran, setup.nameBoneAdd);
        if (bone == null) return null;
        var w = tran.World ?? world;
        if (w == null) return null;

        var pools = Pools;
        var clone = pools != null && pools.World == w
            ? pools.Take(itemAdd, bone.Position, Quaternion.Identity)
            : w.Instantiate(itemAdd, bone.Position, Quaternion.Identity);
        clone.Name = nameItem;
        clone.SetParent(bone, true);
        clone.LocalPosition = setup.localPoint;
        clone.LocalEulerAngles = setup.localAngle;
        if (autoScale) clone.LocalScale *= setup.localScale;
        return clone;
    }

    /// <summary>Takes away the descendant of <paramref name="tran"/> named <paramref name="nameItem"/>, if any (back to its pool when it came from one).</summary>
    public static void RemoveModelUseItem(SceneObject? tran, string nameItem)
    {
        var obj = GetChildObject(tran, nameItem);
        if (obj == null) return;
        ReleaseClone(obj);
    }

    /// <summary>Deactivates the descendant of <paramref name="tran"/> named <paramref name="nameItem"/> and returns it.</summary>
    public static SceneObject? HideModelUseItem(SceneObject? tran, string nameItem)
    {
        var obj = GetChildObject(tran, nameItem);
        obj?.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Plays an effect on the first free effect player (the first one when all are busy). Coin sounds are thinned
    /// to one per 0.1 s and rise in pitch through a streak; nothing plays while sound effects are off.
    /// </summary>
    public static void PlayAudioClipFree(AudioClip? audio, bool typeCoin)
    {
        if (audio == null || volumeAction < 1) return;
        float now = world?.Clock.TimeF ?? 0f;
        if (typeCoin)
        {
            if (now - oldTimePlayCoin < 0.1f) return;
            if (oldTime == 0f)
            {
                pitchCoin = minPitchCoin;
                oldTime = now;
            }
            else
            {
                float gap = now - oldTime;
                oldTime = now;
                if (gap >= 0.5f) pitchCoin = minPitchCoin;
                else pitchCoin = MathF.Min(pitchCoin + numChangePith, maxPitchCoin);
            }
        }

        if (audioSource.Count == 0) return;
        AudioPlayer player = audioSource[0];
        for (int i = 0; i < audioSource.Count; i++)
        {
            if (!audioSource[i].IsPlaying) { player = audioSource[i]; break; }
        }

        player.Clip = audio;
        if (typeCoin)
        {
            player.Pitch = pitchCoin;
            oldTimePlayCoin = now;
        }
        else player.Pitch = 1.0f;
        player.Play();
    }

    /// <summary>Plays looping music on the sound player of <paramref name="tran"/> (added when missing), at the music volume.</summary>
    public static void PlayAudioClipLoop(AudioClip? audio, SceneObject? tran)
    {
        if (audio == null || tran == null) return;
        var player = tran.GetComponent<AudioPlayer>() ?? tran.AddComponent<AudioPlayer>();
        player.Clip = audio;
        player.Volume = volumeBackground;
        player.Loop = true;
        player.Play();
    }
}
