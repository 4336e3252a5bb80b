/*
 * Carries info_id and action as UpdateInboxRequest does, so an answer can be matched to its item.
 */
namespace QuarnFramework.Online;

/// <summary>Answer to one inbox action.</summary>
public class UpdateInboxResponse
{
    public string device_id = "";
    public int info_id;
    public int action;
    public int affected_row;
    public int error;
    public string message = "";
}
