-- The input box of the loading manager: confirming hands the entered text to onConfirm.
SystemBoxUIInput = {}

function SystemBoxUIInput.Show(text, onConfirm, onClose)
    BlurBackdrop.Behind(LoadingManager.Instance.SystemBoxUIInput)
    LoadingManager.Instance:ShowSystemBoxInPut(text, onConfirm, onClose)
end
