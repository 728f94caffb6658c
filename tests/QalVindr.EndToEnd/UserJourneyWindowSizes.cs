namespace QalVindr.EndToEnd;

// The journey in a phone-shaped window, a low wide one, a tall one, a laptop's, a desktop's and a small one
// that the canvas scales down into, each in English and under a Brazilian Portuguese locale.

public sealed class UserJourneyIn450x800 : UserJourneyTests
{
    protected override string Window => "450x800";
}

public sealed class UserJourneyIn1000x500 : UserJourneyTests
{
    protected override string Window => "1000x500";
}

public sealed class UserJourneyIn700x1000 : UserJourneyTests
{
    protected override string Window => "700x1000";
}

public sealed class UserJourneyIn1280x720 : UserJourneyTests
{
    protected override string Window => "1280x720";
}

public sealed class UserJourneyIn1920x1080 : UserJourneyTests
{
    protected override string Window => "1920x1080";
}

public sealed class UserJourneyIn360x640 : UserJourneyTests
{
    protected override string Window => "360x640";
}

/// <summary>The journey in <see cref="Window"/> under a Brazilian Portuguese locale.</summary>
public abstract class PortugueseUserJourney : UserJourneyTests
{
    protected override string Locale => "pt_BR.UTF-8";

    protected override string ScreenshotName => Window + "-pt-BR";
}

public sealed class UserJourneyIn450x800Portuguese : PortugueseUserJourney
{
    protected override string Window => "450x800";
}

public sealed class UserJourneyIn1000x500Portuguese : PortugueseUserJourney
{
    protected override string Window => "1000x500";
}

public sealed class UserJourneyIn700x1000Portuguese : PortugueseUserJourney
{
    protected override string Window => "700x1000";
}

public sealed class UserJourneyIn1280x720Portuguese : PortugueseUserJourney
{
    protected override string Window => "1280x720";
}

public sealed class UserJourneyIn1920x1080Portuguese : PortugueseUserJourney
{
    protected override string Window => "1920x1080";
}

public sealed class UserJourneyIn360x640Portuguese : PortugueseUserJourney
{
    protected override string Window => "360x640";
}
