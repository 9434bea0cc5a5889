using Vireo.Engine.Persistence;

namespace Vireo.Game.State;

/// <summary>
/// How each key of the save meets what another copy of the game, running on the same save,
/// wrote meanwhile. Both copies keep what they earned: a coin balance takes each copy's change
/// (earned or spent since it read it), progress that only rises keeps the higher value, a jeep
/// bought stays bought; a choice or a setting is the last one made.
/// </summary>
public static class SaveRules
{
    public static void Register(MergeRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        rules.Set(Keys.TotalCoins, MergeRule.Add);
        rules.Set(Keys.Stars, MergeRule.Add);
        rules.Set(Keys.UnlockGround, MergeRule.Max);
        rules.Set(Keys.UnlockParking, MergeRule.Max);
        rules.Set(Keys.UnlockMulti, MergeRule.Max);
        rules.SetPrefix(Keys.BestStarsPrefix, MergeRule.Max);
        rules.Set(Keys.Rated, MergeRule.Max);
        foreach (var jeep in Vireo.Vehicle.JeepCatalogue.All)
        {
            rules.Set(jeep.ObjectName, MergeRule.Max);
        }
    }
}
