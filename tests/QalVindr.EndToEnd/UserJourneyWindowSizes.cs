namespace QalVindr.EndToEnd;

// The journey in a phone-shaped window, a laptop's, a desktop's and a small one that the canvas scales down into,
// and in the phone-shaped one again under a Brazilian Portuguese locale.

public sealed class UserJourneyIn450x800 : UserJourneyTests
{
    protected override string Window => "450x800";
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

public sealed class UserJourneyIn450x800Portuguese : UserJourneyTests
{
    protected override string Window => "450x800";

    protected override string Locale => "pt_BR.UTF-8";

    protected override string ScreenshotName => "450x800-pt-BR";
}
