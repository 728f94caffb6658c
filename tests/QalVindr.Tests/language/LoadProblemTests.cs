/*
 * Checks how LoadProblem.Plain turns the technical reason for a failed load into a sentence for
 * the screen. The reasons are English strings recognised by their wording, while the answer comes
 * in the language Texts has in use, so each test resets that shared state first.
 */
using QalVindr.language;

namespace QalVindr.Tests.language;

/// <summary>The reason a catalogue could not be had, said plainly on the screen.</summary>
public sealed class LoadProblemTests
{
    [Theory]
    [InlineData("Invalid JSON at line 1, position 12: Expected the literal 'null'.", "The questions file is damaged (line 1, column 12).")]
    [InlineData("The catalogue could not be read: the document is empty.", "The questions file is empty.")]
    [InlineData("The catalogue could not be read: the document is not UTF-8 text.", "The questions file is not a text file.")]
    [InlineData("Could not connect to 127.0.0.1: connection refused", "The questions' server could not be reached.")]
    [InlineData("Could not find the server example.invalid: its name does not resolve", "The questions' server could not be reached.")]
    [InlineData("The download from 127.0.0.1 timed out: no data for 10 seconds.", "The questions' server could not be reached.")]
    [InlineData("HTTP 404 Not Found", "The server did not send the questions file (HTTP 404).")]
    [InlineData("The download from 127.0.0.1 is larger than the limit of 32 MiB.", "The questions file is larger than the app accepts.")]
    [InlineData("The catalogue address \"ftp://x\" is not a web address that can be downloaded.", "The address of the questions is not a web address.")]
    [InlineData("something nobody foresaw", "The questions file could not be downloaded.")]
    public void A_reason_becomes_a_plain_sentence(string reason, string plain)
    {
        TestIsolation.Reset();
        Assert.Equal(plain, LoadProblem.Plain(reason));
    }

    [Fact]
    public void The_sentence_is_in_the_language_in_use()
    {
        TestIsolation.Reset();
        // Only the answer changes language; the reason passed in stays English.
        Texts.Use(AppLanguage.BrazilianPortuguese);
        try
        {
            Assert.Equal("O arquivo de questões está danificado (linha 1, coluna 12).", LoadProblem.Plain("Invalid JSON at line 1, position 12: Expected the literal 'null'."));
        }
        finally
        {
            TestIsolation.Reset();
        }
    }
}
