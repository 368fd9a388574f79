using Orchardly.Desktop;

namespace Orchardly.Desktop.Tests;

public class MemoryNoteTests
{
    [Theory]
    [InlineData("Name:\tdotnet\nVmRSS:\t  176612 kB\nRssAnon:\t   52164 kB\nRssFile:\t  104336 kB\n", 52164L, 176612L)]
    [InlineData("VmRSS:\t1 kB\n", null, 1L)]                     // an older kernel: no RssAnon
    [InlineData("RssAnon:\t12 MB\nVmRSS:\tlots kB\n", null, null)] // not in kilobytes, not a number
    [InlineData("VmRSSx:\t5 kB\nXRssAnon:\t6 kB\n", null, null)]  // only the exact names count
    [InlineData("", null, null)]
    public void Resident_memory_is_read_from_the_status_text(string status, long? anonymous, long? resident)
        => Assert.Equal((anonymous, resident), MemoryNote.Read(status));
}
