/*
 * Checks which program is started, and with what arguments, when a web address or a folder is
 * opened. The opener is given a start function that records the ProcessStartInfo and reports
 * success, so nothing is really launched, and a platform, so the cases for other systems run on
 * any machine.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

public class SystemAddressOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:a@b.c")]
    [InlineData("www.example.org/page")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("ftp://example.org/a")]
    public void Refuses_anything_but_absolute_web_addresses(string address)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemAddressOpener(i => { started.Add(i); return true; }, OSPlatform.Linux, Logger.Console);

        // A refusal has two parts: false for the caller and no process started. Relative addresses
        // and the empty string are refused like the foreign schemes.
        Assert.False(opener.Open(address));
        Assert.Empty(started);
    }

    [Theory]
    [InlineData("LINUX", "xdg-open")]
    [InlineData("OSX", "open")]
    public void Passes_the_address_as_a_single_argument_without_a_shell(string platform, string program)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemAddressOpener(i => { started.Add(i); return true; }, OSPlatform.Create(platform), Logger.Console);

        Assert.True(opener.Open("https://example.org/a b?q=1;rm -rf ~&x=$(id)"));

        var info = Assert.Single(started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        // The spaces are percent-encoded and the shell characters stay as they are. They have no
        // effect, because the address is one ArgumentList entry and no shell reads it.
        Assert.Equal(["https://example.org/a%20b?q=1;rm%20-rf%20~&x=$(id)"], info.ArgumentList);
    }
    [Theory]
    [InlineData("LINUX", "xdg-open")]
    [InlineData("OSX", "open")]
    [InlineData("WINDOWS", "explorer.exe")]
    public void Shows_a_folder_with_its_path_as_a_single_argument(string platform, string program)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemAddressOpener(i => { started.Add(i); return true; }, OSPlatform.Create(platform), Logger.Console);
        // The name holds spaces and shell characters, so splitting or expanding the path would
        // show in the argument list.
        var folder = Directory.CreateTempSubdirectory("qalvindr folder; $(id) ").FullName;
        try
        {
            Assert.True(opener.OpenFolder(folder));

            var info = Assert.Single(started);
            Assert.Equal(program, info.FileName);
            Assert.False(info.UseShellExecute);
            Assert.Equal([folder], info.ArgumentList);
            // A missing folder returns false, and the list still holds the one earlier start.
            Assert.False(opener.OpenFolder(Path.Combine(folder, "missing")));
            Assert.Single(started);
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}
