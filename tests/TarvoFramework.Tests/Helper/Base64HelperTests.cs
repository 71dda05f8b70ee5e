/*
 * Pins the stored form of lists and single values: comma-separated text in Base64, optionally
 * enciphered with a key. Values are written and read back under several cultures, since saved data
 * must stay readable when the device language changes. The helpers differ in how they fail: the
 * Base64 ones answer with an empty result, and their Try form also returns false, while
 * EncryptionHelper throws CryptographicException.
 */
using System.Security.Cryptography;
using Xunit;

namespace TarvoFramework.Tests.Helper;

public sealed class Base64HelperTests
{
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 7 }, "Nw==")]
    [InlineData(new[] { 101, 205 }, "MTAxLDIwNQ==")]
    [InlineData(new[] { -3, 0, 2147483647 }, "LTMsMCwyMTQ3NDgzNjQ3")]
    public void Id_lists_are_stored_in_the_fixed_format_under_any_culture(int[] ids, string stored)
    {
        // Cultures can differ in their minus sign and separators, so formatting with the current
        // culture could change the stored text.
        foreach (var culture in new[] { "en-US", "ar-SA", "fa-IR", "de-DE" })
            Cultures.With(culture, () =>
            {
                Assert.Equal(stored, Base64Helper.EncodeBase64ByList(ids.ToList()));
                Assert.Equal(ids, Base64Helper.DecodeBase64ToList<int>(stored));
            });
        Assert.Equal("", Base64Helper.EncodeBase64ByList<int>(null!));
    }

    /// <summary>
    /// An empty or unreadable piece becomes 0 instead of being dropped, so later ids keep their
    /// index: "3,,5" gives 3, 0, 5. The Try form returns false for such text but still fills the
    /// list. A leading space is accepted as clean.
    /// </summary>
    [Theory]
    [InlineData("3,,5", new[] { 3, 0, 5 }, false)]
    [InlineData("3,5,", new[] { 3, 5, 0 }, false)]
    [InlineData(" 12", new[] { 12 }, true)]
    [InlineData("1,x,2", new[] { 1, 0, 2 }, false)]
    public void Pieces_keep_their_places_and_unreadable_ones_read_as_zero(string text, int[] expected, bool clean)
    {
        var stored = Base64Helper.EncodeBase64(text);
        Assert.Equal(expected, Base64Helper.DecodeBase64ToList<int>(stored));
        Assert.Equal(clean, Base64Helper.TryDecodeBase64ToList<int>(stored, out var list));
        Assert.Equal(expected, list);
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("//79")] // valid Base64 of bytes that are not UTF-8
    public void A_damaged_stored_value_reads_as_empty_and_says_so(string stored)
    {
        Assert.Empty(Base64Helper.DecodeBase64ToList<int>(stored));
        Assert.False(Base64Helper.TryDecodeBase64ToList<int>(stored, out var list));
        Assert.Empty(list);
        // An empty stored value is a valid empty list, so it returns true, unlike the damaged
        // values that also yield no items.
        Assert.True(Base64Helper.TryDecodeBase64ToList<int>("", out var none));
        Assert.Empty(none);
    }

    [Fact]
    public void Floats_round_trip_in_the_invariant_culture()
    {
        string stored = "";
        // Written under de-DE on purpose: with that culture's decimal comma, 1.5 would become
        // "1,5" and read back as two items.
        Cultures.With("de-DE", () => stored = Base64Helper.EncodeBase64ByArray(new[] { 1.5f, -0.25f }));
        Assert.Equal(Base64Helper.EncodeBase64("1.5,-0.25"), stored);
        Cultures.With("fr-FR", () => Assert.Equal(new[] { 1.5f, -0.25f }, Base64Helper.DecodeBase64ToArray<float>(stored)));
        Assert.Equal(42L, Base64Helper.DecodeBase64<long>(Base64Helper.EncodeBase64(42L)));
    }

    [Fact]
    public void The_cipher_round_trips_with_a_fresh_iv_and_refuses_a_wrong_key_or_a_changed_message()
    {
        var a = EncryptionHelper.EncryptString("101,205 — 記録", "key-from-settings");
        var b = EncryptionHelper.EncryptString("101,205 — 記録", "key-from-settings");
        // Equal text and key give different output each time, so enciphered values cannot be
        // compared to see whether their contents match.
        Assert.NotEqual(a, b);
        Assert.Equal("101,205 — 記録", EncryptionHelper.DecryptString(a, "key-from-settings"));
        // Assert.Throws demands exactly this type, so even an exception derived from
        // CryptographicException would fail the test.
        Assert.Throws<CryptographicException>(() => EncryptionHelper.DecryptString(a, "another key"));

        var bytes = Convert.FromBase64String(a);
        foreach (int at in new[] { 1, 20, bytes.Length - 1 })
        {
            // A fresh copy for each pass keeps the change to a single flipped bit at one position:
            // near the start, at index 20 or in the last byte.
            var changed = (byte[])bytes.Clone();
            changed[at] ^= 1;
            Assert.Throws<CryptographicException>(() => EncryptionHelper.DecryptString(Convert.ToBase64String(changed), "key-from-settings"));
        }
        // A message cut to its first 40 bytes must fail in the same way as an altered one.
        Assert.Throws<CryptographicException>(() => EncryptionHelper.DecryptString(Convert.ToBase64String(bytes[..40]), "key-from-settings"));
    }

    [Fact]
    public void Enciphered_forms_answer_empty_for_an_empty_key_or_anything_they_cannot_read()
    {
        Assert.Equal("", Base64Helper.EncodeEncryptedBase64("x", ""));
        var stored = Base64Helper.EncodeEncryptedBase64(new List<int> { 4, 8 }, "k");
        Assert.Equal([4, 8], Base64Helper.DecryptEncryptedBase64ToList<int>(stored, "k"));
        // The wrong key makes EncryptionHelper throw, but this layer turns that into an empty
        // string, so the result alone does not tell a caller why nothing was read.
        Assert.Equal("", Base64Helper.DecodeEncryptedBase64(stored, "wrong"));
        Assert.Empty(Base64Helper.DecryptEncryptedBase64ToList<int>(stored, "wrong"));
        // Text that is not even Base64 ends in the same empty answer, without an exception.
        Assert.Equal("", Base64Helper.DecodeEncryptedBase64("%%%", "k"));
        Assert.Equal(2.5, Base64Helper.DecryptEncryptedBase64<double>(Base64Helper.EncodeEncryptedBase64(2.5, "k"), "k"));
    }
}
