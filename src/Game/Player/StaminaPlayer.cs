using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Player;

/// <summary>
/// The player's stamina and health and their widgets. Sprinting and jumping cost stamina, which comes
/// back while not sprinting; running out cuts the sprint to a slow run until it is back to 95. Every hit
/// takes 40 health; at zero or below the body dies once: one death sound, and the level's ending line.
/// Later hits take no more health, but the death callbacks fire again at each of them.
/// </summary>
public sealed class StaminaPlayer : Component
{
    public StateAnimator? anim { get; private set; }
    public float Health = 100f;
    public float maxHealth = 100f;
    public List<Component> scriptsToDisable = new();
    [Required]
    public Image? bloodImage;
    public float Stamina = 100f;
    public float maxStamina = 100f;
    public float jumpCost = 20f;
    public bool heRegenerated = true;
    public bool weAreSprinting;
    public float staminaDrain = 0.5f;
    public float staminaRegen = 0.5f;
    public float slowRunSpeed = 0.7f;
    public float normalRunSpeed = 1.5f;
    [Required]
    public Slider? staminaUI;
    [Required]
    public Slider? HealthUI;
    [Required]
    public Image? bar;
    [Required]
    public AlphaGroup? slider;
    [Required]
    public SceneObject? capekIcon;
    [Required]
    public SceneObject? lariIcon;
    public TouchButton? button;
    [Required]
    public SceneObject? Buton;
    [Required]
    public AudioSource? audios;
    public SoundClip? soundCapek;
    public SoundClip? deadSound;
    public SceneEvent Event = new();
    /// <summary>Heard at every hit the player survives; none when left empty.</summary>
    public SoundClip? hitSound;
    /// <summary>A red flash over the view at every hit, fading out; none when left empty.</summary>
    public Image? hitFlash;
    public FirstPersonController? playercontrol { get; private set; }
    public CharacterMover? cr { get; private set; }

    // These thresholds stay put whatever maxStamina is.
    const float RestoredAt = 95f;
    const float WhiteAt = 14f;
    const float RedAt = 7f;
    const double FullMargin = 0.01;
    const float HitDamage = 40f;
    const float HealAmount = 20f;
    static readonly Color4 Red = new(1f, 0f, 0f);
    const float FlashAlpha = 0.6f;
    const float FlashFade = 0.5f;

    float flash;

    protected override void OnFirstFrame()
    {
        anim = SceneObject.Find<StateAnimator>();
        playercontrol = SceneObject.Find<FirstPersonController>();
        cr = SceneObject.Find<CharacterMover>();
    }

    protected override void OnFrame()
    {
        FadeFlash();
        Regenerate();
    }

    void FadeFlash()
    {
        if (flash <= 0f || hitFlash is null)
            return;
        flash = MathF.Max(0f, flash - FlashAlpha * Time.Delta / FlashFade);
        hitFlash.color = hitFlash.color.WithAlpha(flash);
    }

    void Regenerate()
    {
        if (weAreSprinting)
            return;
        if (Stamina > maxStamina - FullMargin)
            return;
        Stamina += staminaRegen * Time.Delta;
        lariIcon!.SetActive(false);
        capekIcon!.SetActive(true);
        UpdatedStamina(true);
        if (Stamina >= RestoredAt)
        {
            playercontrol!.m_RunSpeed = normalRunSpeed;
            Buton!.SetActive(true);
            slider!.alpha = 0f;
            heRegenerated = true;
            lariIcon.SetActive(false);
            capekIcon.SetActive(false);
        }
        if (Stamina >= WhiteAt)
            bar!.color = Color4.White;
    }

    /// <summary>Charges one physics step of sprinting; nothing from exhaustion until recovery.</summary>
    public void Sprinting()
    {
        if (!heRegenerated)
            return;
        weAreSprinting = true;
        lariIcon!.SetActive(true);
        capekIcon!.SetActive(false);
        Stamina -= staminaDrain * Time.Delta;
        UpdatedStamina(true);
        if (Stamina <= 0)
        {
            heRegenerated = false;
            Buton!.SetActive(false);
            lariIcon.SetActive(false);
            capekIcon.SetActive(true);
            playercontrol!.m_RunSpeed = slowRunSpeed;
            SoundCapek();
            slider!.alpha = 0f;
        }
        if (Stamina <= RedAt)
            bar!.color = Red;
    }

    /// <summary>Charges a jump and makes the controller jump, when there is stamina enough for it.</summary>
    public void StaminaJump()
    {
        if (Stamina >= maxStamina * jumpCost / maxStamina)
        {
            Stamina -= jumpCost;
            playercontrol!.PlayerJump();
            UpdatedStamina(true);
        }
    }

    /// <summary>True from the first death of this level on.</summary>
    public bool IsDead { get; private set; }

    /// <summary>One hit; at zero health or below, the death handling.</summary>
    public void Damage()
    {
        if (IsDead)
        {
            // Deliberate: a hit on the dead body runs the death handling's switches and callbacks again
            // (designers' game-over panels rely on being shown again), but the body takes no more health,
            // the death sound is not stacked and the ending is not written twice.
            Dead();
            Event.Invoke();
            return;
        }
        Health -= HitDamage;
        HealthUI!.value = Health / maxHealth;
        UpdateHealth();
        if (hitFlash is not null)
        {
            flash = FlashAlpha;
            hitFlash.color = hitFlash.color.WithAlpha(flash);
        }
        if (Health > 0 && hitSound is not null)
            audios!.PlayOneShot(hitSound);
        if (Health <= 0)
        {
            IsDead = true;
            Dead();
            audios!.PlayOneShot(deadSound!);
            cr!.Enabled = false;
            LevelEnd.GameOver(World);
            Event.Invoke();
        }
    }

    public void Heal()
    {
        Health += HealAmount;
        HealthUI!.value = Health / maxHealth;
        UpdateHealth();
    }

    public void UpdatedStamina(bool show)
    {
        staminaUI!.value = Stamina / maxStamina;
        slider!.alpha = show ? 1f : 0f;
    }

    public void UpdateHealth() => bloodImage!.color = bloodImage.color.WithAlpha(1f - Health / maxHealth);

    public void SoundCapek() => audios!.PlayOneShot(soundCapek!);

    /// <summary>Switches off the listed components and poses the body dead.</summary>
    public void Dead()
    {
        if (scriptsToDisable.Count == 0)
        {
            Log.Info("All script still running on thid character but he/she is dead.");
            return;
        }
        foreach (var script in scriptsToDisable)
            script.Enabled = false;
        var animator = anim!;
        animator.SetBool("isGrounded", false);
        animator.SetBool("isRunning", false);
        animator.SetBool("Crouch", false);
        animator.SetBool("Dead", true);
    }
}
