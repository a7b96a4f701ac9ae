/// <summary>A destructible piece that takes damage.</summary>
public interface IDamageable
{
    void Damage(float d);
}
