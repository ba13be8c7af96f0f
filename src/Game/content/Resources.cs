/*
 * Fills a ListResourcesGame in one pass: per-language lists first, then sound clips, effect
 * players and icons. Clips come from GameBoot.Sounds, while the players are new scene objects
 * placed under the given owner. The lists are appended to and never cleared, so Fill expects a
 * fresh holder; a second call on the same one would double the entries.
 */
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>Fills the resources holder: fonts per language, the sounds and the pool of effect players.</summary>
public static class Resources
{
    public const int EffectPlayers = 10;

    public static void Fill(ListResourcesGame holder, SceneObject owner)
    {
        // One entry per language goes into each of the three lists, so with empty lists a
        // language's index finds its fonts and icon slot alike.
        for (int i = 0; i < AllLanguages.listLangShort.Count; i++)
        {
            holder.listFontLangA.Add(LanguageFonts.A(i));
            holder.listFontLangB.Add(LanguageFonts.B(i));
            // The null keeps this list as long as the font lists.
            holder.listIconLang.Add(null);
        }
        LanguageFonts.UseChain();
        // The first read in the process builds the whole bank under a lock; later reads reuse it.
        var s = GameBoot.Sounds;
        holder.audioBackgrond.AddRange(s.Music);
        holder.audioRoadBonus = s.AudioRoadBonus;
        holder.audioButton = s.AudioButton;
        holder.audioTapPlay = s.AudioTapPlay;
        holder.audioOpenBox = s.AudioOpenBox;
        holder.audioSwipeMove = s.AudioSwipeMove;
        holder.audioSwipeUp = s.AudioSwipeUp;
        holder.audioSwipeDown = s.AudioSwipeDown;
        holder.audioUpSkis = s.AudioUpSkis;
        holder.audioCollider = s.AudioCollider;
        holder.audioColliderDie = s.AudioColliderDie;
        holder.audioSurprise = s.AudioSurprise;
        holder.audioShowMessage = s.AudioShowMessage;
        holder.audioRocket = s.AudioRocket;
        holder.audioCable = s.AudioCable;
        holder.audioTrapoline = s.AudioTrapoline;
        holder.audioBrokenGlass = s.AudioBrokenGlass;
        holder.audioParReborn = s.AudioParReborn;
        holder.audioParColSkis = s.AudioParColSkis;
        holder.audioBonusText = s.AudioBonusText;
        holder.audioEatBonusBox = s.AudioEatBonusBox;
        holder.audioPoStart = s.AudioPoStart;
        holder.audioPoNear = s.AudioPoNear;
        holder.audioPoFar = s.AudioPoFar;
        holder.audioSaceMe = s.AudioSaveMe;
        holder.audioBestScore = s.AudioBestScore;
        // Makes ten child objects with one player each, so ten separate AudioPlayer components are
        // there to share out.
        for (int i = 0; i < EffectPlayers; i++)
        {
            var o = new SceneObject("EffectPlayer" + i);
            o.SetParent(owner, false);
            holder.audioSource.Add(o.AddComponent<AudioPlayer>());
        }
        // the power-up icons by index: board, sneakers, magnet, jetpack, multiplier, hoverbike
        holder.listIconItem.AddRange(new[] { Icons.Hoverboard, Icons.Sneakers, Icons.Magnet, Icons.Jetpack, Icons.Multiplier, Icons.Hoverbike });
        holder.iconHeadStart = Icons.HeadStart;
        holder.iconScoreBooster = Icons.ScoreBooster;
        holder.iconAvatarNull = Icons.Person;
    }
}
