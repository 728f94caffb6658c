/*
 * Checks how CameraTroubleReason.FromException turns an exception into a CameraStatus, first by
 * Windows error code, then by words in the message, then through a wrapping exception. Each case
 * is one pure call, so nothing is shared and order does not matter.
 */
using System.ComponentModel;
using QalVindr.Platform.Camera;

namespace QalVindr.Platform.Tests.Camera;

public sealed class CameraTroubleReasonTests
{
    /// <summary>
    /// These codes have the top bit set and do not fit an int as constants, hence the unchecked
    /// casts. Two codes each lead to Busy and Unplugged, and 0x80004005 falls to Failed.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070005), CameraStatus.Refused)]
    [InlineData(unchecked((int)0x800700AA), CameraStatus.Busy)]
    [InlineData(unchecked((int)0xC00D3EA3), CameraStatus.Busy)]
    [InlineData(unchecked((int)0x8007048F), CameraStatus.Unplugged)]
    [InlineData(unchecked((int)0xC00D3EA2), CameraStatus.Unplugged)]
    [InlineData(unchecked((int)0x80004005), CameraStatus.Failed)]
    public void Windows_error_codes(int code, CameraStatus expected) =>
        Assert.Equal(expected, CameraTroubleReason.FromException(new Win32Exception("") { HResult = code }));

    /// <summary>
    /// No case sets an error code here, so the text has to decide; text with no known words gives
    /// Failed.
    /// </summary>
    [Theory]
    [InlineData("FlashCap: Couldn't start streaming: Code=16, EBUSY", CameraStatus.Busy)]
    [InlineData("Device or resource busy", CameraStatus.Busy)]
    [InlineData("open: EACCES: Permission denied, /dev/video0", CameraStatus.Refused)]
    [InlineData("The user has not authorized access to the camera (not authorized)", CameraStatus.Refused)]
    [InlineData("ioctl VIDIOC_QBUF: ENODEV", CameraStatus.Unplugged)]
    [InlineData("No such device", CameraStatus.Unplugged)]
    [InlineData("Something else went wrong", CameraStatus.Failed)]
    public void Messages_of_other_systems(string message, CameraStatus expected) =>
        Assert.Equal(expected, CameraTroubleReason.FromException(new InvalidOperationException(message)));

    [Fact]
    public void The_reason_inside_a_wrapping_exception_counts() =>
        Assert.Equal(CameraStatus.Busy, CameraTroubleReason.FromException(new AggregateException(new IOException("Device or resource busy"))));
}
