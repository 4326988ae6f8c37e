using System.Numerics;
using Orvo.Platform.Scenes;
using Wyn;

namespace Orvo.Game.Tests.Privacy;

/// <summary>A label stand-in: its text, and links laid out as rectangles on the screen.</summary>
internal sealed class FakeLabel : Component, IWynText, IWynLinkText
{
    public string Text { get; set; } = "";

    public List<(Vector2 Min, Vector2 Max, string Id)> Links { get; } = [];

    public int FindIntersectingLink(Vector3 screenPosition)
    {
        for (var i = 0; i < Links.Count; i++)
        {
            var (min, max, _) = Links[i];
            if (screenPosition.X >= min.X && screenPosition.X <= max.X && screenPosition.Y >= min.Y && screenPosition.Y <= max.Y)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetLinkId(int index) => Links[index].Id;
}

/// <summary>An animation controller stand-in that records the triggers it was given.</summary>
internal sealed class FakeAnimator : Component, IWynAnimator
{
    public List<string> Triggers { get; } = [];

    public void SetTrigger(string name) => Triggers.Add(name);
}

/// <summary>A clock whose local time is set by the test.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>A canvas group stand-in.</summary>
internal sealed class FakeBlocker : Component, IWynRaycastBlocker
{
    public bool BlocksRaycasts { get; set; }
}
