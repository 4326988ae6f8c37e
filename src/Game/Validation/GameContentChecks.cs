using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>The game's own content rules, added to the validator by every caller that checks shipped content.</summary>
public static class GameContentChecks
{
    public static ContentValidator AddGameChecks(this ContentValidator validator) =>
        validator.Add(new TagsAndLayersCheck()).Add(new StageRulesCheck()).Add(new SolutionCheck()).Add(new DrawingStageCheck()).Add(new FairnessCheck()).Add(new LayoutCheck()).Add(new ConfigurationCheck());
}
