namespace QalVindr.EndToEnd;

// The journey in a phone-shaped window, a low wide one, a tall one, a laptop's, a desktop's and a small one
// that the canvas scales down into, each in English and under a Brazilian Portuguese locale.

public sealed class UserJourneyIn450x800() : UserJourneyTests("450x800");
public sealed class UserJourneyIn1000x500() : UserJourneyTests("1000x500");
public sealed class UserJourneyIn700x1000() : UserJourneyTests("700x1000");
public sealed class UserJourneyIn1280x720() : UserJourneyTests("1280x720");
public sealed class UserJourneyIn1920x1080() : UserJourneyTests("1920x1080");
public sealed class UserJourneyIn360x640() : UserJourneyTests("360x640");

public sealed class UserJourneyIn450x800Portuguese() : UserJourneyTests("450x800", portuguese: true);
public sealed class UserJourneyIn1000x500Portuguese() : UserJourneyTests("1000x500", portuguese: true);
public sealed class UserJourneyIn700x1000Portuguese() : UserJourneyTests("700x1000", portuguese: true);
public sealed class UserJourneyIn1280x720Portuguese() : UserJourneyTests("1280x720", portuguese: true);
public sealed class UserJourneyIn1920x1080Portuguese() : UserJourneyTests("1920x1080", portuguese: true);
public sealed class UserJourneyIn360x640Portuguese() : UserJourneyTests("360x640", portuguese: true);
