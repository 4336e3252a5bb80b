namespace QuarnTests.Online.WebRequestQueue;

/// <summary>Which of the queue's three operations a test case uses.</summary>
public enum RequestKind { Api, Download, Upload }
