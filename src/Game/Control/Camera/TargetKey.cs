/// <summary>The keys under which scene objects publish positions to the target container.</summary>
public enum TargetKey
{
    BattlePoint = 0,
}
