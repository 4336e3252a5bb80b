using Microsoft.AspNetCore.Mvc.ModelBinding.Metadata;

namespace QuarnDevServer.Dashboard;

/// <summary>An empty form field binds as "", as the feature records expect, never as null.</summary>
internal sealed class EmptyFieldsStayEmpty : IDisplayMetadataProvider
{
    public void CreateDisplayMetadata(DisplayMetadataProviderContext context)
    {
        if (context.Key.ModelType == typeof(string))
            context.DisplayMetadata.ConvertEmptyStringToNull = false;
    }
}
