using Pelmor.Server.Storage;

namespace Pelmor.Server.Social;

/// <summary>
/// The profiles a tester can log in as. They differ on purpose: one lacks e-mail and gender, one
/// has a time zone that is not a whole number of hours.
/// </summary>
public static class DemoProfiles
{
    public static readonly IReadOnlyList<SocialProfileRow> All =
    [
        new("100000000000001", "Ayşe Yılmaz", "Ayşe", "Yılmaz", "ayse.yilmaz@example.com", "female", 21, 3, true),
        new("100000000000002", "Mehmet Can Demir", "Mehmet", "Can Demir", "mehmet.demir@example.com", "male", 18, 3, true),
        new("100000000000003", "Alex Morgan", "Alex", "Morgan", null, null, 13, 5.5, true),
        new("100000000000004", "Sam Rivers", "Sam", "Rivers", "sam.rivers@example.org", "male", 21, -5, true),
    ];

    public static async Task SeedAsync(ServerStore store)
    {
        foreach (var p in All) await store.UpsertSocialProfileAsync(p);
    }
}
