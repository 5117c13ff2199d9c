/*
 * Checks that StartupProfile.Folder uses a rooted XDG_CACHE_HOME, else .cache under a rooted HOME,
 * else gives null; the lookup is passed in as a function, so the real environment plays no part.
 */
using Corvalane.Desktop.Hosting;

namespace Corvalane.Desktop.Tests;

public class StartupProfileTests
{
    [Theory]
    [InlineData("/tmp/c", "/home/p", "/tmp/c/corvalane")]
    [InlineData("", "/home/p", "/home/p/.cache/corvalane")]
    [InlineData("relative/cache", "/home/p", "/home/p/.cache/corvalane")]
    [InlineData(null, "", null)]
    [InlineData(null, "not/rooted", null)]
    public void The_list_is_kept_in_the_cache_folder_and_never_in_a_relative_one(string? cache, string? home, string? expected)
    {
        string? Env(string name) => name switch { "XDG_CACHE_HOME" => cache, "HOME" => home, _ => null };
        Assert.Equal(expected, StartupProfile.Folder(Env));
    }
}
