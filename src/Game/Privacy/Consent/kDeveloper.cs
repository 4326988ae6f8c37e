namespace Wyn.Consent;

/// <summary>The developer account on whose behalf consent is asked.</summary>
public enum kDeveloper
{
    Developer0 = 0,
    Developer1 = 1,
}
