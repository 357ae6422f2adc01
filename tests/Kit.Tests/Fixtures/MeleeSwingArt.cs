using Wordvale.Engine;

namespace Wordvale.Kit.Tests;

/// <summary>Shows a placeholder box over a character's hit box while its swing is live.</summary>
internal sealed class MeleeSwingArt : Behaviour
{
    private CharacterMeleeAttack? _attack;

    public SpriteRenderer? Art { get; set; }

    protected override void OnCreate() => _attack = GetComponent<CharacterMeleeAttack>();

    protected override void OnLateUpdate()
    {
        if (Art is null || _attack is null)
        {
            return;
        }
        var live = _attack.IsAttacking;
        Art.Enabled = live;
        if (live)
        {
            var box = _attack.HitBox;
            Art.Transform.Position = new Vector3(box.Center.x, box.Center.y, Art.Transform.Position.z);
        }
    }
}
