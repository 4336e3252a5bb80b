/*
 * Pins down the JSON form of the backend messages: member names, their order and their kinds. The
 * Records table drives two theories, one on new records and one on records that Filled has given
 * values through reflection. Shape reduces JSON to the table's "name:kind" notation, so a renamed,
 * moved, added or retyped member shows up as a text difference. The remaining tests cover what
 * shapes cannot show, such as the unsent upload key, missing and unknown members, and the two
 * types of error member.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using QuarnEngine.Serialization;
using QuarnFramework.Core;
using QuarnFramework.Online;
using Xunit;

namespace QuarnTests.Online;

/// <summary>Each backend message is one JSON object with exactly its members, in order, of their JSON kinds.</summary>
public sealed class BackendMessageJsonTests
{
    /// <summary>Every record with its members as "name:kind", in wire order.</summary>
    public static readonly TheoryData<Type, string> Records = new()
    {
        { typeof(InitRequest), "country_code:String force_country_code:String" },
        { typeof(InitResponse), "api_url_ios:String api_url_android:String country_code:String force_country_code:String data:Bool" },
        { typeof(GetTimeResponse), "time:String timestamp:Number" },
        { typeof(GetCloudSaveListRequest), "document_id:String" },
        { typeof(GetCloudSaveListResponse), "list:Array" },
        { typeof(CloudSaveItem), "cloudsave_id:Number document_id:String version_id:String data:String last_update:String" },
        { typeof(UpdateCloudSavePreviewResponse), "affected_row:Number error:Number message:String" },
        { typeof(GetReferralLinkRequest), "device_id:String world:String" },
        { typeof(GetReferralLinkResponse), "shorten_id:Number user_id:String world:String device_id:String shorten_url_1:String shorten_url_2:String shorten_url_3:String shorten_url_4:String error:Number message:String" },
        { typeof(UpdateReferralRequest), "user_id:String shorten_id:String url_type:String" },
        { typeof(UpdateReferralResponse), "user_id:String referrer:String device_id:String url_type:String affected_row:Number error:Number message:String" },
        { typeof(GetReferralCountRequest), "user_id:String count_install:Number" },
        { typeof(GetReferralCountResponse), "user_id:String count_install:Number error:Number message:String" },
        { typeof(ResetReferralCountRequest), "user_id:String" },
        { typeof(ResetReferralCountResponse), "affected_row:Number error:Number message:String" },
        { typeof(GetInboxRequest), "device_id:String facebook_id:String os:String language:String limit:Number" },
        { typeof(GetInboxResponse), "device_id:String facebook_id:String os:String inbox:Array" },
        { typeof(UpdateInboxRequest), "device_id:String facebook_id:String info_id:Number action:Number" },
        { typeof(UpdateInboxResponse), "device_id:String info_id:Number action:Number affected_row:Number error:Number message:String" },
        { typeof(UpdateMultiInboxRequest), "device_id:String facebook_id:String info_id:Array action:Array" },
        { typeof(UpdateMultiInboxResponse), "device_id:String facebook_id:String info_id:Array action:Array affected_row:Number error:Number message:String" },
        { typeof(ClaimPromoCodeRequest), "user_id:String promocode:String os:String" },
        { typeof(ClaimPromoCodeResponse), "affected_row:Number error:Number message:String" },
        { typeof(GetLeaderboardRequest), "facebook_id:String country:String limit:Number renew_cache:Number" },
        { typeof(GetLeaderboardResponse), "facebook_id:String country:String limit:Number global:Array region:Array friend:Array" },
        { typeof(LeaderboardItem), "facebook_id:String world:Number country:String score:Number display_name:String last_update:String ranking:Number" },
        { typeof(UpdateLeaderboardRequest), "facebook_id:String country:String score:Number display_name:String" },
        { typeof(UpdateLeaderboardResponse), "facebook_id:String country:String score:Number display_name:String affected_row:Number error:Number message:String" },
        { typeof(GetDailyEventRequest), "version:String device_id:String swrve_id:String os:String language:String" },
        { typeof(GetDailyEventResponse), "data:Object error:Number" },
        { typeof(DailyEventItem), "eventId:Number world:Number targetId:Number val:Number bannerImage:String thumbnailImage:String resultImage:String typedName:String timestamp:Number" },
        { typeof(UpdateDailyEventRequest), "event_id:Number event_value:Number device_id:String swrve_id:String os:String" },
        { typeof(UpdateDailyEventResponse), "eventId:Number error:Number" },
        { typeof(GetIAPConfigRequest), "version:String device_id:String swrve_id:String os:String" },
        { typeof(GetIAPConfigResponse), "" },
        { typeof(UpdateGDPRAnalyticsRequest), "analytics_enabled:Bool swrve_id:String helpshift_id:String" },
        { typeof(UpdateGDPRAnalyticsResponse), "" },
        { typeof(UpdateGDPRFacebookRequest), "facebook_enabled:Bool fb_id:String" },
        { typeof(UpdateGDPRFacebookResponse), "" },
        { typeof(LogErrorRequest), "user_id:String version:String error_name:String stack_trace:String os:String" },
        { typeof(LogErrorResponse), "error:String message:String" },
        { typeof(InboxItem), "info_id:Number pinned:Number status:Number title:String message:String reward_1:String reward_2:String reward_3:String " +
            "use_webview:Bool is_claimed:Bool is_read:Bool is_checked:Bool url_scheme:String link_url:String video_url:String image:String " +
            "survey_url:String target_device:String target_fb:String os:String valid_from:String valid_to:String device_id:String gift:Object" },
        { typeof(UpdateCloudSavePreviewRequest), "document_id:String version_id:String data:String" },
    };

    /// <summary>
    /// A new record has its defaults only, so a String kind in the table also says that the member
    /// starts as a text and not as null, which would show as Null. The same holds for Array and
    /// Object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void ANewRecord_WritesEveryMemberInOrder_WithItsKind(Type type, string expected)
    {
        var json = RecordJson.ToJson(Activator.CreateInstance(type), type);

        Assert.Equal(expected, Shape(json));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void AFilledRecord_WritesTheSameShape_AndReadsBackEqual(Type type, string expected)
    {
        // With values other than the defaults, a member that is written but not read back falls to
        // its default and changes the second text.
        var record = Filled(type);

        var json = RecordJson.ToJson(record, type);
        // The type is known only at run time, so the generic method is closed over it by
        // reflection. GetMethod finds it by name alone and throws if RecordJson gets a second
        // public FromJson.
        var back = typeof(RecordJson).GetMethod(nameof(RecordJson.FromJson))!.MakeGenericMethod(type).Invoke(null, [json]);

        Assert.Equal(expected, Shape(json));
        // Compares the texts rather than the objects, so the records need no equality of their
        // own.
        Assert.Equal(json, RecordJson.ToJson(back, type));
    }

    [Fact]
    public void TheUploadKey_NeverReachesTheWire()
    {
        var request = new UpdateCloudSavePreviewRequest { document_id = "42", version_id = "v", data = "p" };
        // The key is held by the record but is no member of the message. Its first word occurs in
        // none of the three members, so finding it in the JSON could only mean that the key was
        // written.
        request.SetKey("quarnframework/cloudsave/live/42");

        var json = RecordJson.ToJson(request);

        Assert.DoesNotContain("quarnframework", json);
        Assert.Equal("quarnframework/cloudsave/live/42", request.GetKey());
    }

    [Fact]
    public void AnInboxRequest_IsTheObjectTheBackendExpects()
    {
        // facebook_id is left unset on purpose: it must go out as an empty text, neither null nor
        // left out.
        var json = RecordJson.ToJson(new GetInboxRequest { device_id = "dev", os = "Android", language = "EN", limit = 100 });

        Assert.Equal("{\"device_id\":\"dev\",\"facebook_id\":\"\",\"os\":\"Android\",\"language\":\"EN\",\"limit\":100}", json);
    }

    [Fact]
    public void TheEndpointRequest_IsTwoEmptyTexts()
    {
        Assert.Equal("{\"country_code\":\"\",\"force_country_code\":\"\"}", RecordJson.ToJson(new InitRequest()));
    }

    [Fact]
    public void ALeaderboardWithoutFriends_Parses()
    {
        // friend, country and limit are missing from this answer, and the score has a fraction, so
        // it would not fit a whole-number member.
        var answer = RecordJson.FromJson<GetLeaderboardResponse>(
            "{\"facebook_id\":\"f\",\"global\":[{\"facebook_id\":\"a\",\"score\":12.5,\"ranking\":1}],\"region\":[]}");

        Assert.Equal(12.5, Assert.Single(answer.global!).score);
        Assert.Empty(answer.region!);
        // A missing list may come back as null or as an empty one; callers have to cope with both.
        Assert.True(answer.friend is null or { Count: 0 });
    }

    /// <summary>
    /// The error report's answer has a text where the other answers have a number. Reading does not
    /// convert between them: the number 3 makes the parse return false, and the answer is then not
    /// looked at.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":\"no such user\",\"message\":\"m\"}", true)]
    [InlineData("{\"error\":3,\"message\":\"m\"}", false)]
    public void TheErrorReportAnswer_HasATextError(string json, bool parses)
    {
        Assert.Equal(parses, RecordJson.TryFromJson<LogErrorResponse>(json, out var answer, out _));
        if (parses)
            Assert.Equal("no such user", answer.error);
    }

    /// <summary>
    /// The mirror case: 3 parses and equals AlreadyClaimed, while "3" in quotes is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":3}", true)]
    [InlineData("{\"error\":\"3\"}", false)]
    public void OtherAnswers_HaveANumberError(string json, bool parses)
    {
        Assert.Equal(parses, RecordJson.TryFromJson<ClaimPromoCodeResponse>(json, out var answer, out _));
        if (parses)
            Assert.Equal((int)ClaimPromoCodeResponseCode.AlreadyClaimed, answer.error);
    }

    /// <summary>
    /// The request spells the member event_id and the answer eventId. Making the two alike would
    /// break one side of the exchange, as names go onto the wire as they are declared.
    /// </summary>
    [Fact]
    public void TheDailyEventAnswer_UsesEventIdWhereItsRequestUsesEvent_id()
    {
        Assert.StartsWith("{\"event_id\":7,", RecordJson.ToJson(new UpdateDailyEventRequest { event_id = 7 }));
        Assert.StartsWith("{\"eventId\":7,", RecordJson.ToJson(new UpdateDailyEventResponse { eventId = 7 }));
    }

    [Fact]
    public void UnknownMembers_AreIgnored_AndMissingOnesKeepTheirDefaults()
    {
        // The unknown member comes first and holds an array, so the reader has to skip a whole
        // value and still find user_id after it.
        var answer = RecordJson.FromJson<GetReferralLinkResponse>("{\"surprise\":[1,2],\"user_id\":\"u\"}");

        Assert.Equal(("u", 0, ""), (answer.user_id, answer.shorten_id, answer.shorten_url_1));
    }

    /// <summary>
    /// Turns one JSON object into the notation of Records: {"info_id":[4],"is_read":true} becomes
    /// "info_id:Array is_read:Bool", and {} becomes an empty text. Members are listed in document
    /// order, which is how the order gets checked.
    /// </summary>
    private static string Shape(string json)
    {
        using var document = JsonDocument.Parse(json);
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        return string.Join(" ", document.RootElement.EnumerateObject().Select(m => $"{m.Name}:{KindOf(m.Value.ValueKind)}"));
    }

    /// <summary>
    /// JSON has separate kinds for true and false. Folding them lets one table entry match both a
    /// new record's false and a filled record's true.
    /// </summary>
    private static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => "Bool",
        _ => kind.ToString(),
    };

    /// <summary>A record whose every member holds a value of its own, never the default.</summary>
    private static object Filled(Type type)
    {
        var record = Activator.CreateInstance(type)!;
        var n = 0;
        // Only public instance fields are filled, so a record's properties and private state keep
        // what the constructor gave them.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Counts from 1, so a number made from it is not zero, and two fields of one record
            // get different numbers.
            n++;
            field.SetValue(record, ValueFor(field.FieldType, field.Name, n));
        }
        return record;
    }

    /// <summary>
    /// Picks a value by the field's type and calls itself or Filled for what is nested. A record
    /// that contained its own type, directly or in a list, would make this recursion endless.
    /// </summary>
    private static object ValueFor(Type type, string name, int n)
    {
        // The quotes and the accented letter make the text pass through escaping in both
        // directions.
        if (type == typeof(string))
            return $"{name} \"{n}\" é";
        // Negative, so the sign is tested too: the second field gets -2000.
        if (type == typeof(int))
            return -n * 1000;
        // The shift runs from 32 to 61, which is beyond int but short of the sign bit: n = 1 gives
        // 2 to the power 33, or 8,589,934,592.
        if (type == typeof(long))
            return 1L << (32 + n % 30);
        // A quarter is exact in binary, so 3.25 is written and read back without rounding.
        if (type == typeof(double))
            return n + 0.25;
        if (type == typeof(bool))
            return true;
        // Two elements made from n and n + 1, so an array read back in the wrong order shows: for
        // n = 3 the ints are -3000 and -4000.
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 2);
            array.SetValue(ValueFor(type.GetElementType()!, name, n), 0);
            array.SetValue(ValueFor(type.GetElementType()!, name, n + 1), 1);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // The element goes straight to Filled, so a list's element type has to be a record
            // with a parameterless constructor; a list of strings would throw here.
            list.Add(Filled(type.GetGenericArguments()[0]));
            return list;
        }
        // Any type not handled above is taken for a nested record. A new scalar field type needs a
        // branch of its own before this line, or it is not given a test value.
        return Filled(type);
    }
}
