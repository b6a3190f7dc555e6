/*
 * Feeds an Animator its parameters on a fixed timetable in an endless coroutine. Start begins the
 * loop only when it finds an Animator, which is why Cycle can use it without a check. OnBlow and
 * OnFall run apart from the loop: they count each event even when no source or clip is set to
 * sound it.
 */
using System.Collections;
using LastWaypoint.Content;
using LastWaypoint.Engine;

namespace LastWaypoint.Sandbox;

/// <summary>Drives one sandbox figure through idle, walk, two attacks and death, over and over.</summary>
public sealed class AnimationSandboxCycle : Component
{
    public float startDelay;
    public AudioSource? voice;
    public AudioClip? blowSound;
    public AudioClip? fallSound;
    public int blows, falls;

    private Animator? anim;

    private static readonly WaitForSeconds Idle = new(2f);
    private static readonly WaitForSeconds Walking = new(3f);
    private static readonly WaitForSeconds Settle = new(0.4f);
    private static readonly WaitForSeconds AttackGap = new(1.5f);
    private static readonly WaitForSeconds Lying = new(3f);

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim != null) StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        while (true)
        {
            yield return Idle;
            anim!.SetBool("isWalking", true);
            yield return Walking;
            // isWalking is still true, so this attack comes out of the walk; the second follows
            // 0.4 s after it is cleared.
            anim.SetTrigger("Attack");
            yield return AttackGap;
            anim.SetBool("isWalking", false);
            yield return Settle;
            anim.SetTrigger("Attack");
            yield return AttackGap;
            anim.SetTrigger("Die");
            yield return Lying;
            // Jumps to the state directly, so the next round starts standing.
            anim.Play("Idle");
        }
    }

    // Animation events of the attack and death clips.
    public void OnBlow()
    {
        blows++;
        if (voice != null && blowSound is not null) voice.PlayOneShot(blowSound, 0.9f);
    }

    public void OnFall()
    {
        falls++;
        if (voice != null && fallSound is not null) voice.PlayOneShot(fallSound);
    }
}
