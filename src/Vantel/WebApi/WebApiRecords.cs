namespace Vantel;

/// <summary>Base of the records sent to or read from the registration server (their public fields are the JSON members).</summary>
public class WebApiRequestBase
{
}

/// <summary>The registration request: the player's user id.</summary>
public sealed class UserIdRequest : WebApiRequestBase
{
    public string userId = "";
}

/// <summary>The server's reply: "ok" in <see cref="status"/> is a success.</summary>
public sealed class BasicResponse : WebApiRequestBase
{
    public string status = "";
    public string message = "";
}
