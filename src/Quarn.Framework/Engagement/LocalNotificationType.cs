/*
 * Numbers the local notification kinds from 1, so a default zero matches no member.
 */
namespace QuarnFramework.Engagement;

public enum LocalNotificationType
{
    Type_1 = 1,
    Type_2 = 2,
    LocalNotificationType_Count = 3,
}
