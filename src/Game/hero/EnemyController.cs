using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The chaser: where it stands and the clips it plays. Following the hero's trail arrives with the chase.</summary>
public sealed class EnemyController : Component
{
    public AnimationClip? aniRun, aniJump, aniFall, aniStan, aniAttack, aniIdleStart;
    public Animator? aniController;
    public float pointZNear;
    public float pointZFar = -14f;
    public float pointX;
    public bool overGame;

    protected override void OnCreate() => aniController ??= GetComponent<Animator>();

    void PlayClip(AnimationClip? clip, float speed, bool loop, float fade)
    {
        aniController ??= GetComponent<Animator>();
        if (aniController == null || clip == null) return;
        aniController.EnsureState(clip);
        if (fade > 0f) aniController.CrossFade(clip.Name, fade, speed, loop ? WrapMode.Loop : WrapMode.Once);
        else aniController.Play(clip.Name, speed, loop ? WrapMode.Loop : WrapMode.Once);
    }

    /// <summary>The menu pose before a run.</summary>
    public void PlayIdleStart() => PlayClip(aniIdleStart, 1f, false, 0f);

    public void PlayRun() => PlayClip(aniRun, 1f, true, 0.12f);

    /// <summary>Restart for a run: the chaser follows the hero from where it stands.</summary>
    public void ReStart(bool firstStart)
    {
        overGame = false;
        if (!firstStart) PlayRun();
    }
}
