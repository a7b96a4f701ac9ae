/// <summary>A piece that balls can damage.</summary>
public interface IDamageable
{
    void Damage(float d);
}
