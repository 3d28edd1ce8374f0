/*
 * Runs identity numbers of 18 and 15 characters through a staged check. IdentityNumber.FindFailure
 * returns null for a good number or the text of the first step that fails, in the order length,
 * digits, province, birth date, check character. Util.CheckIDCard turns that into a bool and
 * writes one log line for a failure, which the second class reads from the test host's log sink.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class IdCardTests
{
    /// <summary>
    /// The final X is accepted in either case. The last row has the two-digit year 00 with 29
    /// February, so a short number's year must not be read as 1900, which had no such day.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X")]
    [InlineData("11010519491231002x")]
    [InlineData("440304199003070018")]
    [InlineData("320106200002291230")] // 29 February of a leap year
    [InlineData("650102199912310002")]
    [InlineData("810000198001010014")]
    [InlineData("110105491231002")]
    [InlineData("440304000229001")]
    public void Well_formed_numbers_pass(string id)
    {
        Assert.Null(IdentityNumber.FindFailure(id));
        Assert.True(Util.CheckIDCard(id));
    }

    /// <summary>
    /// The 18-character province and birth rows end in a correct check character, so only the named
    /// step can refuse them. For 99010519491231004X the weighted sum is 299, which leaves 2 modulo
    /// 11 and calls for X. The sign, space and full-width rows keep out texts that a lenient number
    /// parser or digit test might accept.
    /// </summary>
    [Theory]
    [InlineData(null, IdentityNumber.LengthFailure)]
    [InlineData("", IdentityNumber.LengthFailure)]
    [InlineData("1101051949123100", IdentityNumber.LengthFailure)]
    [InlineData("11010519491231002X1", IdentityNumber.LengthFailure)]
    [InlineData("1101051949123100XX", IdentityNumber.DigitsFailure)]
    [InlineData("11010519491231002Y", IdentityNumber.DigitsFailure)]
    [InlineData("1101a519491231002X", IdentityNumber.DigitsFailure)]
    [InlineData("01010519491231002X", IdentityNumber.DigitsFailure)] // 17 digits with a leading zero
    [InlineData("+1010519491231002X", IdentityNumber.DigitsFailure)]
    [InlineData(" 1010519491231002X", IdentityNumber.DigitsFailure)]
    [InlineData("１１010519491231002X", IdentityNumber.DigitsFailure)] // full-width digits
    [InlineData("99010519491231004X", IdentityNumber.ProvinceFailure)]
    [InlineData("100105194912310028", IdentityNumber.ProvinceFailure)]
    [InlineData("110105194902300020", IdentityNumber.BirthFailure)]
    [InlineData("110105194913310021", IdentityNumber.BirthFailure)]
    [InlineData("110105190002290025", IdentityNumber.BirthFailure)] // 1900 was no leap year
    [InlineData("110105194912310021", IdentityNumber.CheckFailure)]
    [InlineData("440304199003070010", IdentityNumber.CheckFailure)]
    [InlineData("44030419900307001X", IdentityNumber.CheckFailure)]
    [InlineData("11010549123100X", IdentityNumber.DigitsFailure)]
    [InlineData("010105491231002", IdentityNumber.DigitsFailure)]
    [InlineData("990105491231002", IdentityNumber.ProvinceFailure)]
    [InlineData("110105491331002", IdentityNumber.BirthFailure)]
    [InlineData("110105490230002", IdentityNumber.BirthFailure)]
    public void Each_malformed_number_fails_at_its_step(string? id, string failure)
    {
        Assert.Equal(failure, IdentityNumber.FindFailure(id));
    }
}

public class IdCardLogTests
{
    /// <summary>
    /// The first row has both a wrong length and the province 99, yet logs the length line, because
    /// checking stops at the first failing step.
    /// </summary>
    [Theory]
    [InlineData("9901051949123100", "身份证长度验证不通过")]
    [InlineData("1101051949123100XX", "身份证数字验证不通过")]
    [InlineData("99010519491231004X", "身份证省份验证不通过")]
    [InlineData("110105194902300020", "身份证生日验证不通过")]
    [InlineData("110105194912310021", "身份证检验码验证不通过")]
    [InlineData("010105491231002", "身份证数字验证不通过")]
    [InlineData("990105491231002", "身份证省份验证不通过")]
    [InlineData("110105491331002", "身份证生日验证不通过")]
    public void A_failed_check_logs_its_step_once_and_never_the_number(string id, string line)
    {
        using var test = new TestHost();

        Assert.False(Util.CheckIDCard(id));
        // A passing number must add no entry, otherwise Assert.Single below would find two.
        Assert.True(Util.CheckIDCard("11010519491231002X"));

        var entry = Assert.Single(test.LogSink.Entries);
        Assert.Equal((LogKind.Info, line), (entry.Kind, entry.Message));
    }
}
